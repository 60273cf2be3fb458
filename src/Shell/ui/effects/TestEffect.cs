using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using LuaBinding;
using Widgets;

/// <summary>
/// The reveal of a draw's results: a row of balls floats, then drops; a ring of small circles turns one step
/// per item; for each item a picture comes up, two crack overlays follow, then the item's art. The player steps
/// to the next item or skips to the end. What each item shows is the scripts' business, asked for through the
/// callbacks given to <see cref="Init"/>. The callbacks are script functions, so every reveal is in a
/// dispose-once registry that the teardown clears.
/// </summary>
public class TestEffect : MonoBehaviour, IDisposeOnce
{
    // ----- scene references -----
    public Transform? Circle_bg;
    public GameObject? BigBallParent;
    public List<Transform> BallList = new();
    public GameObject? RotateCircleParent;
    public List<UISprite> RotateCircle = new();
    public GameObject? ItemImg;
    public UISprite? Crack_effect_1;
    public UISprite? Crack_effect_2;
    public GameObject? ItemShow;
    public GameObject? SSR_specialShow;
    public GameObject? bg1;
    public GameObject? bg2;

    // ----- state -----
    internal int m_curIndex;
    internal bool isPlayingBigBallTween;
    internal bool isBigBallTweenFinish;
    internal bool isRotateCircleParentTweenFinish;
    internal GameObject? m_curCircleSmallBall;
    /// <summary>Kept for the scripts; the sequence does not use it.</summary>
    public float m_lastTimer = 1f;
    internal bool isPlayingSmallCircleTween;
    internal bool isActiveItemImg;
    internal bool isActiveCrackEffect_1_Finish;
    internal bool isActiveCrackEffect_2_Finish;
    internal float m_timerCrackEffect_1;
    internal float m_timerCrackEffect_2;
    internal float m_lastCrackEffectTime1 = 0.2f;
    internal float m_lastCrackEffectTime2 = 0.1f;
    internal bool isItemShowActive;
    internal float m_timerItemShow;
    internal float m_lastItemTime = 1f;
    internal float m_itemTweenTime = 0.8f;
    internal readonly List<int> m_itemList = new();
    internal Action<int>? m_callBackSetTexture;
    internal Action<int>? m_callBackSetShiXiang;
    internal Action<string, string>? m_callBack;
    internal Action<string>? m_callBack01, m_callBack02, m_callBack03, m_callBack04, m_callBack05, m_callBack06, m_callBack07;
    internal bool isOne;
    /// <summary>Duration of one ring step in seconds.</summary>
    public float RotateCircleTimer = 0.2f;
    /// <summary>Kept for the scripts; the sequence does not use it.</summary>
    public float RotateCircleBallTimer = 0.2f;
    /// <summary>A reveal of one item has ended; the per-frame step does nothing while it is set.</summary>
    public bool isOneEnd;
    internal bool m_b_dised;

    internal static readonly DisposeOnceRegistry<TestEffect> testEffectsList = new();

    // The routines a reset must stop: the item picture's and the next item's (the start routine stays).
    private Coroutine? _pictureRoutine;
    private Coroutine? _nextRoutine;

    private static readonly Vector3 DropTarget = new(0f, -210f, 0f);

    bool IDisposeOnce.IsReleased => m_b_dised;
    void IDisposeOnce.ReleaseOnce() => Dispose();

    private static string Now => DateTime.Now.ToString(CultureInfo.InvariantCulture);

    // ----- script interface -----

    /// <summary>Prepares a reveal of <paramref name="count"/> items with the scripts' callbacks and shows it.</summary>
    public void Init(int count, Action<int>? callBackSetTexture, Action<int>? callBackSetShiXiang, Action<string, string>? callBack,
        Action<string>? callBack01, Action<string>? callBack02, Action<string>? callBack03, Action<string>? callBack04,
        Action<string>? callBack05, Action<string>? callBack06, Action<string>? callBack07)
    {
        Delegate?[] replaced = HeldCallbacks();
        m_callBackSetTexture = callBackSetTexture;
        m_callBackSetShiXiang = callBackSetShiXiang;
        m_callBack = callBack;
        // Both are needed for a complete reveal; without one the reveal still runs to its end.
        if (callBackSetTexture == null) Debug.LogWarning($"TestEffect.Init on \"{name}\": callBackSetTexture is missing; the items' art is not asked for");
        if (callBackSetShiXiang == null) Debug.LogWarning($"TestEffect.Init on \"{name}\": callBackSetShiXiang is missing; the items' pictures are not asked for");
        Debug.Log("count = " + count);
        InitData(count);
        bg1?.SetActive(true);
        bg2?.SetActive(false);
        GameObject.SetActive(true);
        m_callBack01 = callBack01;
        m_callBack02 = callBack02;
        m_callBack03 = callBack03;
        m_callBack04 = callBack04;
        m_callBack05 = callBack05;
        m_callBack06 = callBack06;
        m_callBack07 = callBack07;
        // A second Init from the scripts replaces the set: the old functions are let go now, not at teardown.
        LuaDelegates.ReleaseReplaced(replaced, HeldCallbacks());
    }

    private Delegate?[] HeldCallbacks() =>
    [
        m_callBackSetTexture, m_callBackSetShiXiang, m_callBack, m_callBack01, m_callBack02, m_callBack03,
        m_callBack04, m_callBack05, m_callBack06, m_callBack07,
    ];

    /// <summary>Resets the reveal and prepares it for <paramref name="num"/> items, keeping callbacks and backgrounds.</summary>
    public void InitData(int num)
    {
        isOne = num < 2;
        ItemShow?.SetActive(false);
        ResetData();
        for (int i = 0; i < num; i++) m_itemList.Add(i);
        for (int i = 0; i < BallList.Count; i++)
            BallList[i]?.GameObject.SetActive(i < num);
        if (num == 1 && BallList.Count > 0 && BallList[0] is { } ball)
        {
            ball.localPosition = new Vector3(0f, 185f, 0f);
            var tween = ball.GameObject.GetComponent<TweenPosition>();
            if (tween != null)
            {
                tween.from = new Vector3(0f, 124f, 0f);
                tween.to = new Vector3(0f, 185f, 0f);
            }
        }
    }

    /// <summary>Drops the balls of the items; the last ball that drops ends the drop.</summary>
    public void OnPlayBigBallTween()
    {
        if (isPlayingBigBallTween || m_itemList.Count == 0) return;
        isPlayingBigBallTween = true;
        TweenPosition? last = null;
        for (int i = 0; i < m_itemList.Count && i < BallList.Count; i++)
        {
            var ball = BallList[i];
            var tween = ball?.GameObject.GetComponent<TweenPosition>();
            if (ball == null || tween == null) continue;
            ball.GameObject.SetActive(true);
            tween.enabled = false;
            tween.ResetToBeginning();
            tween.style = UITweener.Style.Once;
            tween.from = ball.localPosition;
            tween.to = DropTarget;
            tween.delay = 0.1f;
            tween.duration = 0.1f;
            // The generic start sets the delay to 0 and empties the finish list: the delay is set again after it.
            var begun = TweenPosition.Begin(ball.GameObject, tween.duration, tween.to);
            begun.delay = 0.1f;
            begun.ResetToBeginning();
            begun.PlayForward();
            last = begun;
        }
        // A ball without a position tween neither floats nor drops, so the handler goes to the last one that does.
        if (last != null) last.AddOnFinished(OnClickBigBallFinish);
        else OnClickBigBallFinish();
    }

    /// <summary>The player's request for the next item.</summary>
    public void OnClickRotateCircleNext()
    {
        if (isPlayingSmallCircleTween || !isRotateCircleParentTweenFinish || !isItemShowActive) return;
        _nextRoutine = StartCoroutine(NextItem());
    }

    /// <summary>The player's skip, also the reveal's own end.</summary>
    public void OnClickSkip()
    {
        Debug.LogWarning("---OnClickSkip");
        if (isItemShowActive) ResetData();
        if (m_callBack != null) m_callBack("test1", "test2");
        else Debug.LogWarning("m_callBack is null");
        if (!isOne)
        {
            bg1?.SetActive(false);
            bg2?.SetActive(true);
            GameObject.SetActive(false);
        }
        else
        {
            isOneEnd = true;
            m_callBack06?.Invoke("显示按钮");
        }
    }

    /// <summary>Releases every listed reveal's callbacks once, then empties the registry (teardown).</summary>
    public static void ClearAll() => testEffectsList.ClearAll();

    /// <summary>Releases the ten callbacks once, dropping their script references.</summary>
    [LuaHidden]
    public void Dispose()
    {
        if (m_b_dised) return;
        Delegate?[] held = HeldCallbacks();
        m_callBackSetTexture = m_callBackSetShiXiang = null;
        m_callBack = null;
        m_callBack01 = m_callBack02 = m_callBack03 = m_callBack04 = m_callBack05 = m_callBack06 = m_callBack07 = null;
        m_b_dised = true;
        foreach (var d in held) LuaDelegates.Release(d);
    }

    // ----- engine steps -----

    protected override void Awake()
    {
        testEffectsList.Add(this);
        base.Awake();
    }

    protected override void Start()
    {
        m_callBack01?.Invoke("播放入场特效---01 - " + Now);
        StartCoroutine(PlayAfterEntrance());
        base.Start();
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.V)) InitData(11);
        if (Input.GetKeyUp(KeyCode.B)) InitData(1);
        if (isOneEnd) return;
        if (isBigBallTweenFinish && !isRotateCircleParentTweenFinish)
        {
            StopRotateCircleParent();
            isRotateCircleParentTweenFinish = true;
            PlayRotateCircleTween();
        }
        if (isActiveItemImg)
        {
            if (!isActiveCrackEffect_1_Finish) PlayItemCrack(1);
            if (isActiveCrackEffect_1_Finish && !isActiveCrackEffect_2_Finish) PlayItemCrack(2);
        }
        PlayItemShow();
        base.Update();
    }

    protected override void OnDestroy()
    {
        if (!m_b_dised) Dispose();
        testEffectsList.Remove(this);
        base.OnDestroy();
    }

    // ----- the sequence -----

    private IEnumerator PlayAfterEntrance()
    {
        yield return new WaitForSeconds(1f);
        OnPlayBigBallTween();
    }

    private void ResetData()
    {
        // The old reveal's picture and next-item routines would otherwise run into the new one.
        StopCoroutine(_pictureRoutine);
        StopCoroutine(_nextRoutine);
        _pictureRoutine = _nextRoutine = null;
        ReverseBigBall();
        BigBallParent?.SetActive(true);
        m_itemList.Clear();
        if (Circle_bg != null)
        {
            var ring = Circle_bg.GameObject.GetComponent<TweenRotation>();
            if (ring != null)
            {
                ring.from = Vector3.Zero;
                ring.to = Vector3.Zero;
                ring.enabled = false;
            }
            Circle_bg.localRotation = Quaternion.Identity;
        }
        StopRotateCircleParent();
        OnActiveItemImg(false);
        if (Crack_effect_1 != null) Crack_effect_1.enabled = false;
        if (Crack_effect_2 != null) Crack_effect_2.enabled = false;
        SSR_specialShow?.SetActive(false);
        isOneEnd = isPlayingBigBallTween = isBigBallTweenFinish = isRotateCircleParentTweenFinish = false;
        isItemShowActive = isPlayingSmallCircleTween = isActiveItemImg = false;
        isActiveCrackEffect_1_Finish = isActiveCrackEffect_2_Finish = false;
        m_curIndex = 0;
        foreach (var circle in RotateCircle)
            if (circle != null) HideOrShowCircleChildEff(circle.GameObject, false);
        ReloadTimers();
    }

    private void ReloadTimers()
    {
        m_timerCrackEffect_1 = m_lastCrackEffectTime1;
        m_timerCrackEffect_2 = m_lastCrackEffectTime2;
        m_timerItemShow = m_lastItemTime;
    }

    private void StopRotateCircleParent()
    {
        if (RotateCircleParent == null) return;
        var tween = RotateCircleParent.GetComponent<TweenRotation>();
        if (tween != null) tween.enabled = false;
        RotateCircleParent.Transform.localRotation = Quaternion.Identity;
    }

    /// <summary>Every ball with a position tween floats up and down from the tween's start.</summary>
    private void ReverseBigBall()
    {
        foreach (var ball in BallList)
        {
            var tween = ball?.GameObject.GetComponent<TweenPosition>();
            if (ball == null || tween == null) continue;
            ball.localPosition = tween.from;
            tween.to = tween.from + new Vector3(0f, 20f, 0f);
            tween.style = UITweener.Style.PingPong;
            tween.duration = 2f;
            tween.enabled = true;
        }
    }

    private void OnClickBigBallFinish()
    {
        BigBallParent?.SetActive(false);
        isPlayingBigBallTween = false;
        isBigBallTweenFinish = true;
        m_callBack02?.Invoke("播放第二个特效 -- 02 - " + Now);
        m_callBack03?.Invoke("播放第三个特效 -- 03 - " + Now);
        if (m_itemList.Count < 2) return;
        foreach (var circle in RotateCircle)
            if (circle != null) HideOrShowCircleChildEff(circle.GameObject, true);
        if (RotateCircle.Count > 0 && RotateCircle[0] != null) RotateCircle[0].Transform.localPosition = new Vector3(-65f, 110f, 0f);
    }

    private void PlayRotateCircleTween()
    {
        if (m_itemList.Count == 0 || isPlayingSmallCircleTween) return;
        int k = ++m_curIndex;
        if (k > m_itemList.Count)
        {
            OnClickSkip();
            return;
        }
        if (m_itemList.Count >= 2)
        {
            var ring = Circle_bg?.GameObject.GetComponent<TweenRotation>();
            if (ring != null)
            {
                ring.from = ring.to;
                ring.to = ring.to - new Vector3(0f, 0f, 30f);
                ring.duration = RotateCircleTimer;
                ring.ResetToBeginning();
                ring.PlayForward();
                ring.AddOnFinished(OnSmallBallTweenFinish);
                isPlayingSmallCircleTween = true;
            }
            SetCurrentCircle(k);
            OnActiveItemImg(true);
        }
        else
        {
            OnSmallBallTweenFinish();
            OnActiveItemImg(true);
            SetCurrentCircle(k);
        }
        m_callBack04?.Invoke("播放第四个动画 -- 04 - " + Now);
    }

    private void SetCurrentCircle(int k)
    {
        var child = Circle_bg?.Find("circle_" + k);
        if (child != null) m_curCircleSmallBall = child.GameObject;
    }

    private void OnSmallBallTweenFinish()
    {
        Debug.LogWarning("----- 2");
        if (m_curCircleSmallBall != null) HideOrShowCircleChildEff(m_curCircleSmallBall, false);
        isPlayingSmallCircleTween = false;
    }

    private void OnActiveItemImg(bool show)
    {
        if (show) _pictureRoutine = StartCoroutine(ActiveItemImg());
        else ItemImg?.SetActive(false);
    }

    private IEnumerator ActiveItemImg()
    {
        Debug.LogWarning("----- 3");
        yield return new WaitForSeconds(0.5f);
        if (isOneEnd) yield break;
        Debug.LogWarning("ActiveItemImg - now 1 = " + Now);
        m_callBackSetShiXiang?.Invoke(m_curIndex);
        yield return new WaitForSeconds(0.3f);
        if (isOneEnd) yield break;
        Debug.LogWarning("ActiveItemImg - now 2 = " + Now);
        ItemImg?.SetActive(true);
        isActiveItemImg = true;
    }

    private void PlayItemCrack(int which)
    {
        float dt = Time.deltaTime;
        if (which == 1)
        {
            m_timerCrackEffect_1 -= dt;
            if (m_timerCrackEffect_1 > 0f) return;
            if (Crack_effect_1 != null) Crack_effect_1.enabled = true;
            isActiveCrackEffect_1_Finish = true;
            Debug.LogWarning("----- 4 - " + Now);
            return;
        }
        m_timerCrackEffect_2 -= dt;
        if (m_timerCrackEffect_2 > 0f) return;
        if (Crack_effect_2 != null) Crack_effect_2.enabled = true;
        isActiveCrackEffect_2_Finish = true;
        Debug.LogWarning("----- 5 - " + Now);
        m_callBack05?.Invoke("播放第五个特效 -- 05 - " + Now);
    }

    private void PlayItemShow()
    {
        if (!isActiveCrackEffect_2_Finish || isItemShowActive) return;
        m_timerItemShow -= Time.deltaTime;
        if (m_timerItemShow > 0f) return;
        Debug.LogWarning("----- 6 - " + Now);
        Debug.LogWarning("PlayItemShow  m_curIndex = " + m_curIndex);
        m_callBackSetTexture?.Invoke(m_curIndex);
        ItemImg?.SetActive(false);
        ItemShow?.SetActive(true);
        var texture = ItemShow?.Transform.Find("Item_Texture");
        var scale = texture?.GameObject.GetComponent<TweenScale>();
        if (scale != null)
        {
            scale.ResetToBeginning();
            scale.PlayForward();
        }
        var texture1 = ItemShow?.Transform.Find("Item_Texture1");
        if (texture1 != null)
        {
            var fade = texture1.GameObject.GetComponent<TweenAlpha>() ?? texture1.GameObject.AddComponent<TweenAlpha>();
            fade.from = 0.5f;
            fade.to = 1f;
            fade.ignoreTimeScale = false;
            fade.duration = m_itemTweenTime;
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        isItemShowActive = true;
        Debug.LogWarning("PlayItemShow");
    }

    private IEnumerator NextItem()
    {
        ResetClickBGData();
        yield return null;
        if (RotateCircle.Count < m_curIndex || m_itemList.Count < m_curIndex)
        {
            Debug.LogWarning("m_curIndex = " + m_curIndex);
            OnClickSkip();
        }
        else PlayRotateCircleTween();
    }

    /// <summary>Clears the shown item; the art panel stays up until the next one replaces it.</summary>
    private void ResetClickBGData()
    {
        ReverseBigBall();
        ItemImg?.SetActive(false);
        if (Crack_effect_1 != null) Crack_effect_1.enabled = false;
        if (Crack_effect_2 != null) Crack_effect_2.enabled = false;
        SSR_specialShow?.SetActive(false);
        isPlayingSmallCircleTween = isActiveItemImg = false;
        isActiveCrackEffect_1_Finish = isActiveCrackEffect_2_Finish = false;
        isItemShowActive = false;
        ReloadTimers();
    }

    /// <summary>A circle with a child effect shows the effect (its own sprite off); one without shows its sprite.</summary>
    private static void HideOrShowCircleChildEff(GameObject go, bool show)
    {
        var sprite = go.GetComponent<UISprite>();
        if (go.Transform.ChildCount > 0)
        {
            go.Transform.GetChild(0).GameObject.SetActive(show);
            if (sprite != null) sprite.enabled = false;
        }
        else if (sprite != null) sprite.enabled = show;
    }
}
