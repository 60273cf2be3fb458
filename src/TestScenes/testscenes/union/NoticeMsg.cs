namespace TestScenes.Union;

/// <summary>
/// One toast of the union demo: its text and the local time it reached the front of the queue. How long it
/// has shown is measured on the engine's real-time clock (<see cref="frontSince"/>), which a change of the
/// time of day does not move.
/// </summary>
public sealed class NoticeMsg
{
    public string msg = "";
    public DateTime beginTime;

    /// <summary>Real-time seconds (the engine's clock) when the toast reached the front.</summary>
    public double frontSince;

    public NoticeMsg(string msg, DateTime beginTime, double frontSince)
    {
        this.msg = msg;
        this.beginTime = beginTime;
        this.frontSince = frontSince;
    }
}
