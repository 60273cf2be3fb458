/*
 * Sets out how a caller drives a relayed request: chain the setters, each handing back a builder,
 * then call ConnectAsync, and one of the three delegates reports the outcome with the builder as
 * sender. Set the callbacks before connecting, because ZeqOpenSocialApiImpl silently drops an
 * outcome that finds none set.
 */
namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial;

public delegate void ZeqOpenSocialOnSuccess(IZeqOpenSocialApi sender, ZeqOpenSocialResponse response);

public delegate void ZeqOpenSocialOnFailure(IZeqOpenSocialApi sender, ZeqOpenSocialResponse response);

public delegate void ZeqOpenSocialOnCancel(IZeqOpenSocialApi sender);

/// <summary>A record that writes itself as request parameters.</summary>
public interface IZeqOpenSocialParameter
{
    IDictionary<string, object?> BuildParameter();
}

/// <summary>A relayed OpenSocial request, built fluently and answered through one-shot callbacks.</summary>
public interface IZeqOpenSocialApi
{
    IZeqOpenSocialApi SetMethod(Method method);
    IZeqOpenSocialApi SetRequestType(RequestType requestType);
    IZeqOpenSocialApi SetGuid(Guid guid);
    IZeqOpenSocialApi SetGuid(string guid);
    IZeqOpenSocialApi SetSelector(Selector selector);
    IZeqOpenSocialApi SetSelector(string selector);
    /// <summary>
    /// Replaces the ids held so far, as the other SetId overloads do; ZeqPaymentApi sends just the
    /// first.
    /// </summary>
    IZeqOpenSocialApi SetId(string id);
    IZeqOpenSocialApi SetId(string[] ids);
    IZeqOpenSocialApi SetId(List<string> ids);
    IZeqOpenSocialApi AddParameter(string key, object? value);
    IZeqOpenSocialApi AddParameter(IDictionary<string, object?> parameters);
    /// <summary>
    /// Needs a JSON object, whose members are added as separate pairs.
    /// </summary>
    IZeqOpenSocialApi AddParameter(string json);
    IZeqOpenSocialApi AddParameter(IZeqOpenSocialParameter parameter);
    IZeqOpenSocialApi ClearParameter();
    IZeqOpenSocialApi SetOnSuccess(ZeqOpenSocialOnSuccess onSuccess);
    IZeqOpenSocialApi SetOnCancel(ZeqOpenSocialOnCancel onCancel);
    IZeqOpenSocialApi SetOnFailure(ZeqOpenSocialOnFailure onFailure);
    void ConnectAsync();
    void Cancel();
}
