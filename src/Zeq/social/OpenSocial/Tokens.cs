/*
 * Defines the request's choices as enums and maps each to its text through arrays indexed by the
 * enum number.
 */
namespace Zeq.Quarn.Android.Sdk.Api.OpenSocial;

/// <summary>
/// A builder whose method is never set sends Get, the zero value.
/// </summary>
public enum Method
{
    Get = 0,
    Put = 1,
    Post = 2,
    Delete = 3,
}

public enum RequestType
{
    Request = 0,
    Batch = 1,
}

/// <summary>
/// Hides System.Guid inside this namespace.
/// </summary>
public enum Guid
{
    Me = 0,
}

public enum Selector
{
    Self = 0,
    Friends = 1,
    All = 2,
}

/// <summary>The tokens the plug-in expects for each member, indexed by the member's number.</summary>
public static class EnumrationExtension
{
    /// <summary>
    /// Keep in enum order: Post is 2 and so gives "Post".
    /// </summary>
    static readonly string[] Methods = ["Get", "Put", "Post", "Delete"];
    static readonly string[] RequestTypes = ["Request", "Batch"];
    static readonly string[] Guids = ["@me"];
    static readonly string[] Selectors = ["@self", "@friends", "@all"];

    public static string GetValue(this Method value) => Methods[(int)value];
    public static string GetValue(this RequestType value) => RequestTypes[(int)value];
    public static string GetValue(this Guid value) => Guids[(int)value];
    public static string GetValue(this Selector value) => Selectors[(int)value];
}
