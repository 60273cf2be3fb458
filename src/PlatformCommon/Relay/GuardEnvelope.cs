using System.Net;
using System.Text.RegularExpressions;

namespace PlatformCommon;

/// <summary>
/// The gateway's answer: a guard text that stops a page from running it as script, then a JSON object
/// with one member, named after the callback URL, whose value is the callback's result.
/// </summary>
public static partial class GuardEnvelope
{
    public const string InvalidResponseMessage = "MakeRequest API returned an invalid response";

    [GeneratedRegex("throw 1; < don't be evil' >{\"(?:.+?)\":(?<json>{.+})}", RegexOptions.IgnoreCase)]
    private static partial Regex Pattern();

    /// <summary>The callback's result object as JSON text, or a web error with <see cref="InvalidResponseMessage"/>.</summary>
    public static string Unwrap(string answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var match = Pattern().Match(answer);
        if (!match.Success) throw new WebException(InvalidResponseMessage);
        return match.Groups["json"].Value;
    }
}
