namespace Zeq.Quarn.Api;

/// <summary>What a response knows of the request that asked for it.</summary>
public interface IZeqRequest
{
    ZeqApi Api { get; }
}
