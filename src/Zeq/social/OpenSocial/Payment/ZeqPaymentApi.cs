using System.Globalization;
using Zeq.Quarn.Android.Sdk.Api.OpenSocial.Impl;
using Zeq.Quarn.ObzId;

namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Payment;

/// <summary>A payment API request, sent through the login-ID plug-in's "callPaymentApi".</summary>
public class ZeqPaymentApi : ZeqOpenSocialApiImpl
{
    /// <summary>
    /// Sends the request; its outcome reaches one callback on the main thread and never escapes as an error.
    /// A 2xx answer goes to the success callback, any other answer or failure to the failure callback, a
    /// cancelled one to the cancel callback.
    /// </summary>
    public override void ConnectAsync()
    {
        string? id;
        lock (Ids) id = Ids.Count > 0 ? Ids[0] : null;
        string parameterJson;
        lock (Parameter) parameterJson = JsonMapper.Write(Parameter) ?? "";
        Client.NativePlugin.CallPayment(GetTag(), Method.GetValue(), RequestType.GetValue(), Guid, Selector, id, parameterJson)
            .Subscribe(answer =>
            {
                var response = new ZeqOpenSocialResponse(answer.httpStatusCode, answer.resultJson);
                if (response.Succeed) CallOnSuccess(response);
                else CallOnFailure(response);
            }, error =>
            {
                switch (error)
                {
                    case ZeqOpenSocialCancelException: CallOnCancel(); break;
                    case ZeqOpenSocialUnInitializedException: CallOnFailure(new(ZeqOpenSocialResponse.ErrorKind.UnInitializeError)); break;
                    case ZeqOpenSocialInterruptedException: CallOnFailure(new(ZeqOpenSocialResponse.ErrorKind.InterruptError)); break;
                    case ZeqOpenSocialNetworkException: CallOnFailure(new(ZeqOpenSocialResponse.ErrorKind.NetworkError)); break;
                    case ZeqOpenSocialException e:
                        CallOnFailure(new(e.HttpStatus, ZeqOpenSocialResponse.ErrorKind.HttpStatusError, e.ErrorResponseMessage));
                        break;
                    default: CallOnFailure(new(ZeqOpenSocialResponse.ErrorKind.Unknown)); break;
                }
            });
    }

    /// <summary>The builder's process-wide unique number as decimal text: two live builders never share a tag.</summary>
    protected override string GetTag() => InstanceNumber.ToString(CultureInfo.InvariantCulture);
}
