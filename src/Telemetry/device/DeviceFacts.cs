using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace SaldriGames.Data;

/// <summary>
/// The device facts a phone's engine reports (unique id, model, system, processor), read from the
/// desktop machine. Each may be replaced (tests pin them).
/// </summary>
internal static class DeviceFacts
{
    private static string? s_UniqueIdentifier, s_Model, s_OperatingSystem, s_Processor;

    /// <summary>A stable hash of the machine id, or "n/a" when the machine has none.</summary>
    public static string UniqueIdentifier { get => s_UniqueIdentifier ??= ReadUniqueIdentifier(); set => s_UniqueIdentifier = value; }
    public static string Model { get => s_Model ??= ReadModel(); set => s_Model = value; }
    public static string OperatingSystem { get => s_OperatingSystem ??= RuntimeInformation.OSDescription + " " + RuntimeInformation.OSArchitecture; set => s_OperatingSystem = value; }
    public static string Processor { get => s_Processor ??= ReadProcessor(); set => s_Processor = value; }
    public static int GraphicsMemoryMegabytes { get; set; }

    /// <summary>Forgets replaced values; the next read looks at the machine again.</summary>
    public static void Reset() => s_UniqueIdentifier = s_Model = s_OperatingSystem = s_Processor = null;

    private static string ReadUniqueIdentifier()
    {
        foreach (var path in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            string? id = ReadFirstLine(path);
            if (!string.IsNullOrEmpty(id))
                return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(id)));
        }
        return "n/a";
    }

    private static string ReadModel()
    {
        string product = ReadFirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "";
        string vendor = ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor") ?? "";
        if (product.Length == 0) return vendor;
        return vendor.Length == 0 ? product : $"{product} ({vendor})";
    }

    private static string ReadProcessor()
    {
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    if (!line.StartsWith("model name", StringComparison.Ordinal)) continue;
                    int colon = line.IndexOf(':');
                    if (colon >= 0) return line[(colon + 1)..].Trim();
                }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return RuntimeInformation.ProcessArchitecture.ToString();
    }

    private static string? ReadFirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
