using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Hears each mouse-button change the window library delivers, through its button callback, and hands it to a
/// <see cref="ButtonReplay"/>. raylib links the window library in without exporting it, so on Linux the
/// callback setter is found in raylib's own symbol table; raylib's callback stays in place and is called first,
/// so its state stays right. Where the setter cannot be found nothing is installed and input is polled as before.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    private static ButtonReplay? s_target;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_previous;

    /// <summary>Installs the callback on raylib's window (open and current); false with the reason when it cannot.</summary>
    public static bool TryInstall(ButtonReplay target, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "the window library's callbacks are reached on Linux only"; return false; }
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                || !NativeLibrary.TryGetExport(library, nameof(Raylib.IsMouseButtonDown), out var exported))
            {
                why = "raylib's library was not found";
                return false;
            }
            var maps = File.ReadAllLines("/proc/self/maps");
            if (MappedFile(maps, exported) is not { } path) { why = "raylib's library file is not mapped"; return false; }
            const string anchor = nameof(Raylib.IsMouseButtonDown), setter = "glfwSetMouseButtonCallback", current = "glfwGetCurrentContext";
            var symbols = ElfSymbols.Find(path, [anchor, setter, current]);
            if (!symbols.ContainsKey(anchor) || !symbols.ContainsKey(setter) || !symbols.ContainsKey(current))
            {
                why = $"{Path.GetFileName(path)} does not name the window library's button callback";
                return false;
            }
            nint bias = exported - (nint)symbols[anchor];
            nint setAt = bias + (nint)symbols[setter], currentAt = bias + (nint)symbols[current];
            // Only code of that same library is ever called.
            if (!InCode(maps, path, setAt) || !InCode(maps, path, currentAt)) { why = "the callback setter lies outside raylib's code"; return false; }
            nint window = ((delegate* unmanaged[Cdecl]<nint>)currentAt)();
            if (window == 0) { why = "no window is current"; return false; }
            s_target = target;
            s_previous = null;
            var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setAt;
            s_previous = set(window, &OnButton);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or DllNotFoundException or BadImageFormatException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>Stops handing changes on (the window is closing; its callbacks go with it).</summary>
    public static void Uninstall()
    {
        s_target = null;
        s_previous = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var previous = s_previous;
        if (previous != null) previous(window, button, action, mods);
        // Nothing may cross back into the native library as an exception.
        try
        {
            if (action is 0 or 1) s_target?.Record(button, action == 1); // release, press
        }
        catch (Exception e) { Debug.LogException(e); }
    }

    // "start-end perms offset device inode path" lines of /proc/self/maps.
    private static string? MappedFile(string[] maps, nint address)
    {
        foreach (var line in maps)
            if (Parse(line) is { } m && m.Contains(address) && m.Path.Length > 0) return m.Path;
        return null;
    }

    private static bool InCode(string[] maps, string path, nint address)
    {
        foreach (var line in maps)
            if (Parse(line) is { } m && m.Path == path && m.Executable && m.Contains(address)) return true;
        return false;
    }

    private readonly record struct Mapping(ulong Start, ulong End, bool Executable, string Path)
    {
        public bool Contains(nint address) => (ulong)address >= Start && (ulong)address < End;
    }

    private static Mapping? Parse(string line)
    {
        var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 5) return null;
        var range = parts[0].Split('-');
        if (range.Length != 2
            || !ulong.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
            || !ulong.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end)) return null;
        return new Mapping(start, end, parts[1].Contains('x'), parts.Length == 6 ? parts[5].Trim() : "");
    }
}
