namespace Zeq.Quarn;

/// <summary>The screen edge a flick starts from.</summary>
public enum FlickPosition
{
    Left = 1,
    Right = 2,
}
