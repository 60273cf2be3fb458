/// <summary>
/// The Lua-bound component of battle-effect objects. Besides the lifecycle functions it binds seventeen
/// functions that the effect's animations reach through the public methods below: an animation event calls
/// a method by name at its point of the clip (a sound, a hit, a camera shake, the end).
/// </summary>
public class LuaBehaviourBattleEffect : LuaBehaviourBase
{
    /// <summary>
    /// Each script function lives in three places that must stay in step: a field here, a Bind line
    /// in Awake and a Release line in Dispose. The release lines follow the order of these fields
    /// and the bind lines do not, so compare them by name when adding or removing one.
    /// </summary>
    protected LuaFunc? luaFuncOnSe;
    protected LuaFunc? luaFuncOnFire;
    protected LuaFunc? luaFuncOnCameraHorizontalShake;
    protected LuaFunc? luaFuncOnCameraHorizontalFixedShake;
    protected LuaFunc? luaFuncOnPreComplete;
    protected LuaFunc? luaFuncOnEnableExitByAnimationEvent;
    protected LuaFunc? luaFuncOnFieldSkillInvisibleMainCamera;
    /// <summary>
    /// Two public methods invoke this one function, the plain horizontal front shake and its fixed
    /// variant. Both pass the same single argument, so the script cannot tell from the call which
    /// event fired.
    /// </summary>
    protected LuaFunc? luaFuncOnFrontCameraHorizontalShake;
    /// <summary>
    /// Shared in the same way by the plain and the fixed vertical front shake.
    /// </summary>
    protected LuaFunc? luaFuncOnFrontCameraVerticalShake;
    protected LuaFunc? luaFuncOnFieldSkillSe;
    protected LuaFunc? luaFuncOnComplete;
    protected LuaFunc? luaFuncOnCameraVerticalShake;
    protected LuaFunc? luaFuncOnCameraVerticalFixedShake;
    protected LuaFunc? luaFuncOnFrontCameraVerticalHorizontalFixedShake;
    protected LuaFunc? luaFuncOnCameraVerticalHorizontalFixedShake;
    protected LuaFunc? luaFuncOnCameraHomePosition;
    protected LuaFunc? luaFuncOnCameraMoveHomePosition;

    /// <summary>The ordinary creation step (which runs ".awake"), then the animation-event functions.</summary>
    protected override void Awake()
    {
        // The base step has to come first. Because ".awake" runs inside it, the fields below are
        // still null at that point, and an animation event method called from there does nothing.
        base.Awake();
        // The suffix is plain text that the compiler cannot check against the script. The result
        // is nullable, and a field left null turns its event into a no-op.
        luaFuncOnSe = Bind(".onSe");
        luaFuncOnFire = Bind(".onFire");
        luaFuncOnCameraHorizontalShake = Bind(".onCameraHorizontalShake");
        luaFuncOnCameraHorizontalFixedShake = Bind(".onCameraHorizontalFixedShake");
        luaFuncOnPreComplete = Bind(".onPreComplete");
        luaFuncOnEnableExitByAnimationEvent = Bind(".onEnableExitByAnimationEvent");
        luaFuncOnFieldSkillInvisibleMainCamera = Bind(".onFieldSkillInvisibleMainCamera");
        luaFuncOnFrontCameraHorizontalShake = Bind(".onFrontCameraHorizontalShake");
        luaFuncOnFrontCameraVerticalShake = Bind(".onFrontCameraVerticalShake");
        // Unlike the single-axis front shakes, the combined fixed one has a script function of its
        // own and borrows no other.
        luaFuncOnFrontCameraVerticalHorizontalFixedShake = Bind(".onFrontCameraVerticalHorizontalFixedShake");
        luaFuncOnCameraVerticalHorizontalFixedShake = Bind(".onCameraVerticalHorizontalFixedShake");
        luaFuncOnCameraHomePosition = Bind(".onCameraHomePosition");
        luaFuncOnCameraMoveHomePosition = Bind(".onCameraMoveHomePosition");
        luaFuncOnFieldSkillSe = Bind(".onFieldSkillSe");
        luaFuncOnComplete = Bind(".onComplete");
        luaFuncOnCameraVerticalShake = Bind(".onCameraVerticalShake");
        luaFuncOnCameraVerticalFixedShake = Bind(".onCameraVerticalFixedShake");
    }

    /// <summary>Lets go of the animation-event functions (every time), then the ordinary dispose.</summary>
    public override void Dispose()
    {
        // No flag guards these releases, so a repeated Dispose passes the same fields through
        // again. Each field goes by ref, which lets the helper change the field itself and not
        // just a copy of the reference.
        ScriptReferences.Release(ref luaFuncOnSe);
        ScriptReferences.Release(ref luaFuncOnFire);
        ScriptReferences.Release(ref luaFuncOnCameraHorizontalShake);
        ScriptReferences.Release(ref luaFuncOnCameraHorizontalFixedShake);
        ScriptReferences.Release(ref luaFuncOnPreComplete);
        ScriptReferences.Release(ref luaFuncOnEnableExitByAnimationEvent);
        ScriptReferences.Release(ref luaFuncOnFieldSkillInvisibleMainCamera);
        ScriptReferences.Release(ref luaFuncOnFrontCameraHorizontalShake);
        ScriptReferences.Release(ref luaFuncOnFrontCameraVerticalShake);
        ScriptReferences.Release(ref luaFuncOnFieldSkillSe);
        ScriptReferences.Release(ref luaFuncOnComplete);
        ScriptReferences.Release(ref luaFuncOnCameraVerticalShake);
        ScriptReferences.Release(ref luaFuncOnCameraVerticalFixedShake);
        ScriptReferences.Release(ref luaFuncOnFrontCameraVerticalHorizontalFixedShake);
        ScriptReferences.Release(ref luaFuncOnCameraVerticalHorizontalFixedShake);
        ScriptReferences.Release(ref luaFuncOnCameraHomePosition);
        ScriptReferences.Release(ref luaFuncOnCameraMoveHomePosition);
        // The base goes last, the reverse of Awake, so the event functions are let go before the
        // base does its own part.
        base.Dispose();
    }

    // ---- animation events ------------------------------------------------------------------------

    public void OnPreComplete() => luaFuncOnPreComplete?.Invoke(LuaTableLayer);
    /// <summary>
    /// Clips find these methods by name, so a rename still compiles but cuts off the clips that use
    /// the old name. LuaTableLayer is read at the moment of the call, so the script gets the layer
    /// held then and not the one present at Awake.
    /// </summary>
    public void OnFire() => luaFuncOnFire?.Invoke(LuaTableLayer);
    public void OnSe() => luaFuncOnSe?.Invoke(LuaTableLayer);
    /// <summary>
    /// There is no fallback to ".onSe": a script that supplies only that function hears nothing
    /// from this event.
    /// </summary>
    public void OnFieldSkillSe() => luaFuncOnFieldSkillSe?.Invoke(LuaTableLayer);
    public void OnEnableExitByAnimationEvent() => luaFuncOnEnableExitByAnimationEvent?.Invoke(LuaTableLayer);
    public void OnFieldSkillInvisibleMainCamera() => luaFuncOnFieldSkillInvisibleMainCamera?.Invoke(LuaTableLayer);
    public void OnCameraHorizontalShake() => luaFuncOnCameraHorizontalShake?.Invoke(LuaTableLayer);
    public void OnCameraHorizontalFixedShake() => luaFuncOnCameraHorizontalFixedShake?.Invoke(LuaTableLayer);
    public void OnCameraVerticalShake() => luaFuncOnCameraVerticalShake?.Invoke(LuaTableLayer);
    public void OnCameraVerticalFixedShake() => luaFuncOnCameraVerticalFixedShake?.Invoke(LuaTableLayer);
    /// <summary>
    /// This makes one call to the combined function; it does not run the vertical and horizontal
    /// functions in turn.
    /// </summary>
    public void OnCameraVerticalHorizontalFixedShake() => luaFuncOnCameraVerticalHorizontalFixedShake?.Invoke(LuaTableLayer);
    public void OnFrontCameraHorizontalShake() => luaFuncOnFrontCameraHorizontalShake?.Invoke(LuaTableLayer);

    /// <summary>The front camera has no fixed shake of its own: the ordinary front shake serves.</summary>
    public void OnFrontCameraHorizontalFixedShake() => luaFuncOnFrontCameraHorizontalShake?.Invoke(LuaTableLayer);

    public void OnFrontCameraVerticalShake() => luaFuncOnFrontCameraVerticalShake?.Invoke(LuaTableLayer);

    /// <summary>The front camera has no fixed shake of its own: the ordinary front shake serves.</summary>
    public void OnFrontCameraVerticalFixedShake() => luaFuncOnFrontCameraVerticalShake?.Invoke(LuaTableLayer);

    public void OnFrontCameraVerticalHorizontalFixedShake() => luaFuncOnFrontCameraVerticalHorizontalFixedShake?.Invoke(LuaTableLayer);
    public void OnCameraHomePosition() => luaFuncOnCameraHomePosition?.Invoke(LuaTableLayer);
    public void OnCameraMoveHomePosition() => luaFuncOnCameraMoveHomePosition?.Invoke(LuaTableLayer);
    /// <summary>
    /// Only the script is told of the end. Nothing is released here, so the bound functions stay in
    /// place until Dispose.
    /// </summary>
    public void OnComplete() => luaFuncOnComplete?.Invoke(LuaTableLayer);
}
