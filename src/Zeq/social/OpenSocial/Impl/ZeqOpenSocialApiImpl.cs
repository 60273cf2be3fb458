using System.Reactive.Concurrency;
using Engine;
using Reactive;

namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial.Impl;

/// <summary>
/// The fluent builder of a relayed OpenSocial request. Ids, parameters and callbacks are guarded by locks
/// (the list, the map and the builder), so one thread may fill the builder while another cancels it. The
/// callbacks are one-shot: taking any of them clears all three, so at most one fires per set.
/// </summary>
public abstract class ZeqOpenSocialApiImpl : IZeqOpenSocialApi
{
    static long _lastNumber;

    protected Method Method;
    protected RequestType RequestType;
    protected string? Guid;
    protected string? Selector;
    protected readonly List<string> Ids = new();
    ZeqOpenSocialOnSuccess? onSuccess;
    ZeqOpenSocialOnFailure? onFailure;
    ZeqOpenSocialOnCancel? onCancel;
    protected readonly OrderedDictionary<string, object?> Parameter = new();

    /// <summary>A number no other builder of this process has, fixed for this one's life.</summary>
    protected long InstanceNumber { get; } = Interlocked.Increment(ref _lastNumber);

    public virtual IZeqOpenSocialApi SetMethod(Method method) { Method = method; return this; }
    public virtual IZeqOpenSocialApi SetRequestType(RequestType requestType) { RequestType = requestType; return this; }
    public virtual IZeqOpenSocialApi SetGuid(OpenSocial.Guid guid) { Guid = guid.GetValue(); return this; }
    public virtual IZeqOpenSocialApi SetGuid(string guid) { Guid = guid; return this; }
    public virtual IZeqOpenSocialApi SetSelector(OpenSocial.Selector selector) { Selector = selector.GetValue(); return this; }
    public virtual IZeqOpenSocialApi SetSelector(string selector) { Selector = selector; return this; }
    public virtual IZeqOpenSocialApi SetId(string id) => ReplaceIds([id]);
    public virtual IZeqOpenSocialApi SetId(string[] ids) => ReplaceIds(ids);
    public virtual IZeqOpenSocialApi SetId(List<string> ids) => ReplaceIds(ids);

    IZeqOpenSocialApi ReplaceIds(IEnumerable<string> ids)
    {
        lock (Ids)
        {
            Ids.Clear();
            Ids.AddRange(ids);
        }
        return this;
    }

    /// <summary>Adds one pair; a key already present raises the map's argument error.</summary>
    public virtual IZeqOpenSocialApi AddParameter(string key, object? value)
    {
        lock (Parameter) Parameter.Add(key, value);
        return this;
    }

    public virtual IZeqOpenSocialApi AddParameter(IDictionary<string, object?> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var (key, value) in parameters) AddParameter(key, value);
        return this;
    }

    public virtual IZeqOpenSocialApi AddParameter(string json) =>
        AddParameter(JsonMapper.Read<Dictionary<string, object?>>(json));

    public virtual IZeqOpenSocialApi AddParameter(IZeqOpenSocialParameter parameter)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        return AddParameter(parameter.BuildParameter());
    }

    public virtual IZeqOpenSocialApi ClearParameter()
    {
        lock (Parameter) Parameter.Clear();
        return this;
    }

    public virtual IZeqOpenSocialApi SetOnSuccess(ZeqOpenSocialOnSuccess onSuccess) { lock (this) this.onSuccess = onSuccess; return this; }
    public virtual IZeqOpenSocialApi SetOnCancel(ZeqOpenSocialOnCancel onCancel) { lock (this) this.onCancel = onCancel; return this; }
    public virtual IZeqOpenSocialApi SetOnFailure(ZeqOpenSocialOnFailure onFailure) { lock (this) this.onFailure = onFailure; return this; }

    public abstract void ConnectAsync();

    /// <summary>
    /// Calls the cancel callback at once, on this thread, then asks the plug-in on the main thread to cancel
    /// every request with this builder's tag. That call has no caller to report to: its failure is logged.
    /// </summary>
    public virtual void Cancel()
    {
        TakeCallbacks().cancel?.Invoke(this);
        var tag = GetTag();
        MainThreadScheduler.Instance.Schedule(() =>
        {
            try { ObzId.Client.NativePlugin.CancelOpenSocialRequest(tag); }
            catch (Exception e) { Debug.LogException(e); }
        });
    }

    /// <summary>The name the plug-in knows this builder's requests by.</summary>
    protected abstract string GetTag();

    protected void CallOnSuccess(ZeqOpenSocialResponse response) => TakeCallbacks().success?.Invoke(this, response);
    protected void CallOnFailure(ZeqOpenSocialResponse response) => TakeCallbacks().failure?.Invoke(this, response);
    protected void CallOnCancel() => TakeCallbacks().cancel?.Invoke(this);

    (ZeqOpenSocialOnSuccess? success, ZeqOpenSocialOnFailure? failure, ZeqOpenSocialOnCancel? cancel) TakeCallbacks()
    {
        lock (this)
        {
            var taken = (onSuccess, onFailure, onCancel);
            onSuccess = null;
            onFailure = null;
            onCancel = null;
            return taken;
        }
    }
}
