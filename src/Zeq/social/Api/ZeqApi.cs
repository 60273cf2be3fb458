namespace Zeq.Quarn.Api;

/// <summary>
/// The base of the older request API's factories: the process-wide default time-out, the extra OAuth
/// parameters every request of the factory carries, and how its requests are signed.
/// </summary>
public class ZeqApi
{
    /// <summary>Milliseconds a request made from now on may take (existing requests keep theirs).</summary>
    public static int DefaultTimeout { get; set; }

    static ZeqApi()
    {
        DefaultTimeout = 30000;
        // The text/integer importers must be in place before the first answer is read.
        JsonMapper.RegisterImporters();
    }

    /// <summary>Extra parameters of this factory; the engine reads only "xoauth_requestor_id".</summary>
    public Dictionary<string, string> AdditionalParameters { get; } = new();

    /// <summary>3 for requests signed on behalf of the user, 2 for the game's own authority.</summary>
    public virtual int AuthLegged => 3;
}
