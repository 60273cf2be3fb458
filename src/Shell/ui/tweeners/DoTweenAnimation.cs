using Engine;

/// <summary>Plays the first tweener on its object in the first frame, or every time the object is enabled.</summary>
public class DoTweenAnimation : MonoBehaviour
{
    public enum PlayMode { RePlay = 0, Reverse = 1, Forward = 2 }
    public enum PlayCyc { FirstFrame = 0, EveryEnable = 1 }

    public UITweener? baseTweener;
    public PlayMode playerMode = PlayMode.RePlay;
    public PlayCyc playCyc = PlayCyc.FirstFrame;

    protected override void Awake()
    {
        baseTweener = FirstTweener();
        base.Awake();
    }

    // The first in the object's component order.
    UITweener? FirstTweener()
    {
        foreach (var c in GameObject.Components)
            if (c is UITweener t) return t;
        return null;
    }

    protected override void Start()
    {
        if (playCyc == PlayCyc.FirstFrame) Do();
        base.Start();
    }

    protected override void OnEnable()
    {
        if (playCyc == PlayCyc.EveryEnable) Do();
        base.OnEnable();
    }

    protected override void OnDestroy()
    {
        baseTweener = null;
        base.OnDestroy();
    }

    void Do()
    {
        switch (playerMode)
        {
            case PlayMode.RePlay: RePlay(); break;
            case PlayMode.Forward: PlayForward(); break;
            case PlayMode.Reverse: PlayReverse(); break;
        }
    }

    public void PlayForward() => baseTweener?.PlayForward();
    public void PlayReverse() => baseTweener?.PlayReverse();
    public void RePlay() => baseTweener?.RePlay();
}
