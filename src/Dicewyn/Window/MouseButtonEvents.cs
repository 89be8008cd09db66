using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>
/// Counts left-button presses as GLFW delivers them. Raylib keeps only the button's state at the end of
/// each event poll, so a press and release in the same poll (a quick tap on a touchpad, a tool that
/// clicks) leave no trace in it. The window's GLFW button callback is wrapped to see every press; the
/// GLFW inside Raylib's library does not export its functions, so the setter is found through the
/// library's symbol table. Where that fails nothing changes and clicks work as before.
/// </summary>
public static unsafe class MouseButtonEvents
{
    private static delegate* unmanaged<nint, int, int, int, void> previous;
    private static int presses;

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        var n = presses;
        presses = 0;
        return n;
    }

    /// <summary>Wraps the open window's button callback; false where the GLFW setter cannot be found.</summary>
    public static bool Install()
    {
        try
        {
            var setter = FindGlfwFunction("glfwSetMouseButtonCallback");
            if (setter == 0)
            {
                return false;
            }
            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setter;
            previous = set((nint)Raylib.GetWindowHandle(), &OnButton);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or BadImageFormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1)
        {
            presses++;
        }
        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    // The address of a local function of libraylib: its offset in the ELF symbol table, placed by
    // the offset of an exported function whose loaded address is known.
    private static nint FindGlfwFunction(string name)
    {
        var path = new[] { Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"), Path.Combine(AppContext.BaseDirectory, "libraylib.so") }
            .FirstOrDefault(File.Exists);
        if (!OperatingSystem.IsLinux() || path is null || !NativeLibrary.TryLoad(path, out var library)
            || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow))
        {
            return 0;
        }
        var symbols = ReadSymbols(File.ReadAllBytes(path), name, "InitWindow");
        return symbols.TryGetValue(name, out var target) && symbols.TryGetValue("InitWindow", out var known) && target != 0
            ? initWindow - (nint)known + (nint)target
            : 0;
    }

    private static Dictionary<string, ulong> ReadSymbols(byte[] elf, params string[] wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
        {
            return found; // not a little-endian 64-bit ELF file
        }
        var span = elf.AsSpan();
        var sectionsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = span[(sectionsAt + (i * sectionSize))..];
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
            {
                continue; // not the symbol table
            }
            var symbolsAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
            var symbolsSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
            var names = span[(sectionsAt + ((int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]) * sectionSize))..];
            var namesAt = (int)BinaryPrimitives.ReadUInt64LittleEndian(names[0x18..]);
            for (var at = symbolsAt; at + 24 <= symbolsAt + symbolsSize; at += 24)
            {
                var nameAt = namesAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(span[at..]);
                var length = span[nameAt..].IndexOf((byte)0);
                var symbol = System.Text.Encoding.ASCII.GetString(span.Slice(nameAt, length));
                if (wanted.Contains(symbol, StringComparer.Ordinal))
                {
                    found[symbol] = BinaryPrimitives.ReadUInt64LittleEndian(span[(at + 8)..]);
                }
            }
        }
        return found;
    }
}
