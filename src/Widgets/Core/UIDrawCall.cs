/// <summary>Names shared with the drawing layer.</summary>
public static class UIDrawCall
{
    /// <summary>How a panel clips its widgets.</summary>
    public enum Clipping
    {
        None = 0,
        TextureMask = 1,
        SoftClip = 3,
        ConstrainButDontClip = 4,
    }
}
