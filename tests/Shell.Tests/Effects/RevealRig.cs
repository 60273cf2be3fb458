using System.Numerics;
using Engine;
using Shell.Tests.LuaHost;

namespace Shell.Tests.Effects;

/// <summary>
/// A reveal on a scene like the game's: balls with position tweens, a ring with numbered circles (each with a
/// child effect) and a rotation tween, the picture, two cracks, the art panel and two backgrounds. Every
/// callback writes "name:argument@time" into <see cref="Calls"/>. Frames are 1/64 s, exact in binary.
/// </summary>
public sealed class RevealRig
{
    public const double Step = 1.0 / 64;

    public readonly LuaHostWorld World;
    public readonly TestEffect Effect;
    public readonly List<string> Calls = new();
    public readonly List<Transform> Balls = new();
    public readonly Transform Ring;
    public readonly GameObject Bg1, Bg2, ItemImg, ItemShow;

    public RevealRig(LuaHostWorld world, int balls = 8, int circles = 12, Func<int, bool>? ballHasTween = null)
    {
        World = world;
        var go = new GameObject("Reveal");
        Effect = go.AddComponent<TestEffect>();
        var ballParent = Child(go, "BigBallParent");
        for (int i = 0; i < balls; i++)
        {
            var ball = Child(ballParent, "ball" + i).Transform;
            var start = new Vector3(i * 40 - 140, 60, 0);
            ball.localPosition = start;
            if (ballHasTween?.Invoke(i) ?? true) ball.GameObject.AddComponent<TweenPosition>().from = start;
            Balls.Add(ball);
        }
        Ring = Child(go, "Circle_bg").Transform;
        Ring.GameObject.AddComponent<TweenRotation>().enabled = false;
        for (int k = 1; k <= circles; k++)
        {
            var circle = Child(Ring.GameObject, "circle_" + k);
            Effect.RotateCircle.Add(circle.AddComponent<UISprite>());
            Child(circle, "glow");
        }
        var parent = Child(go, "RotateCircleParent");
        parent.AddComponent<TweenRotation>();
        ItemImg = Child(go, "ItemImg");
        ItemShow = Child(go, "ItemShow");
        Child(ItemShow, "Item_Texture").AddComponent<TweenScale>().enabled = false;
        Child(ItemShow, "Item_Texture1").AddComponent<UITexture>();
        Bg1 = Child(go, "bg1");
        Bg2 = Child(go, "bg2");
        Effect.Circle_bg = Ring;
        Effect.BigBallParent = ballParent;
        Effect.BallList = Balls;
        Effect.RotateCircleParent = parent;
        Effect.ItemImg = ItemImg;
        Effect.Crack_effect_1 = Child(go, "crack1").AddComponent<UISprite>();
        Effect.Crack_effect_2 = Child(go, "crack2").AddComponent<UISprite>();
        Effect.ItemShow = ItemShow;
        Effect.SSR_specialShow = Child(go, "ssr");
        Effect.bg1 = Bg1;
        Effect.bg2 = Bg2;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public double Now => World.Clock.Now;

    string At => $"@{Now:0.000}";

    /// <summary>Init with every callback recording; <paramref name="withRequired"/> false leaves the two required ones out.</summary>
    public void Init(int count, bool withRequired = true)
    {
        Action<string> notice(string n) => s => Calls.Add($"{n}:{s.Split(" - ")[0]}{At}");
        Effect.Init(count,
            withRequired ? i => Calls.Add($"texture:{i}{At}") : null,
            withRequired ? i => Calls.Add($"shixiang:{i}{At}") : null,
            (a, b) => Calls.Add($"end:{a},{b}{At}|items={Effect.m_itemList.Count}"),
            notice("01"), notice("02"), notice("03"), notice("04"), notice("05"), notice("06"), notice("07"));
    }

    public void Frame() => World.Frame(Step);

    /// <summary>Runs frames until the clock reaches <paramref name="time"/> seconds.</summary>
    public void RunTo(double time)
    {
        while (Now < time - 1e-9) Frame();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of game time.</summary>
    public void RunUntil(Func<bool> done, double seconds = 10)
    {
        double end = Now + seconds;
        while (!done())
        {
            Assert.True(Now < end, "the reveal did not get there in time: " + string.Join(" ", Calls));
            Frame();
        }
    }

    public IEnumerable<string> Named(string prefix) => Calls.Where(c => c.StartsWith(prefix + ":", StringComparison.Ordinal));

    public double TimeOf(string prefix) => double.Parse(Named(prefix).First().Split('@')[1].Split('|')[0], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Plays items until the art of item <paramref name="item"/> is shown.</summary>
    public void ShowArt(int item) => RunUntil(() => Effect.m_curIndex >= item && Effect.isItemShowActive);

    /// <summary>The next-item request, then frames until it took effect (the next ring step or the end).</summary>
    public void Next()
    {
        int before = Effect.m_curIndex;
        Effect.OnClickRotateCircleNext();
        RunUntil(() => Effect.m_curIndex != before || !Effect.GameObject.ActiveSelf || Effect.isOneEnd, 1);
    }
}
