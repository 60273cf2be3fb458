using System.Numerics;

namespace Engine;

/// <summary>A finger on the screen as a back end reports it; <see cref="Input"/> derives the phases.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// The raw input of one frame: where the mouse is, which buttons and keys are held, wheel movement,
/// typed text and touches. Back ends produce one per poll; tests and synthetic input build their own.
/// </summary>
public sealed record InputSnapshot
{
    // Declared before Empty: static fields initialise in order.
    private static readonly IReadOnlySet<KeyCode> EmptyKeys = new HashSet<KeyCode>();

    public static readonly InputSnapshot Empty = new();

    /// <summary>Pixels from the top-left corner of the window.</summary>
    public Vector2 MousePosition { get; init; }
    /// <summary>Bit i set: mouse button i held (0 left, 1 right, 2 middle).</summary>
    public int MouseButtons { get; init; }
    public IReadOnlySet<KeyCode> Keys { get => _keys; init => _keys = value ?? EmptyKeys; }
    /// <summary>Wheel movement since the previous poll (y positive: away from the user).</summary>
    public Vector2 ScrollDelta { get; init; }
    public IReadOnlyList<TouchPoint> Touches { get => _touches; init => _touches = value ?? Array.Empty<TouchPoint>(); }
    /// <summary>The window has the input focus (a desktop's stand-in for the application being in front).</summary>
    public bool Focused { get; init; } = true;
    /// <summary>The window is minimised (a desktop's stand-in for the application being paused).</summary>
    public bool Minimized { get; init; }
    /// <summary>Characters typed since the previous poll.</summary>
    public string Text { get => _text; init => _text = value ?? ""; }

    private readonly IReadOnlySet<KeyCode> _keys = EmptyKeys;
    private readonly IReadOnlyList<TouchPoint> _touches = Array.Empty<TouchPoint>();
    private readonly string _text = "";

    public bool IsButtonHeld(int button) => button is >= 0 and < 31 && (MouseButtons & (1 << button)) != 0;

    /// <summary>The mouse at (x, y) with the given buttons held (0 left, 1 right, 2 middle).</summary>
    public static InputSnapshot Mouse(float x, float y, params int[] heldButtons)
    {
        int bits = 0;
        foreach (var b in heldButtons)
        {
            if (b is < 0 or > 30) throw new ArgumentOutOfRangeException(nameof(heldButtons), b, "mouse button out of range");
            bits |= 1 << b;
        }
        return new InputSnapshot { MousePosition = new Vector2(x, y), MouseButtons = bits };
    }

    /// <summary>The given keys held, mouse at the origin.</summary>
    public static InputSnapshot WithKeys(params KeyCode[] held) => new() { Keys = new HashSet<KeyCode>(held) };
}
