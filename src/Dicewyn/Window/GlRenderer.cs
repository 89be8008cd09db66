using System.Runtime.InteropServices;

namespace Dicewyn.Window;

/// <summary>Which OpenGL renderer the window's context runs on, to keep costly effects off software rendering.</summary>
public static partial class GlRenderer
{
    private const uint Renderer = 0x1F01; // GL_RENDERER

    /// <summary>The renderer's name for the current context, or null where it cannot be asked.</summary>
    public static string? Name()
    {
        try
        {
            var text = GetString(Renderer);
            return text == 0 ? null : Marshal.PtrToStringUTF8(text);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// True for a GPU: Mesa's software rasterisers draw every pixel on the processor, where four
    /// samples a pixel cost more than twice the cores of a whole match.
    /// </summary>
    public static bool IsHardware(string? name) =>
        name is not null && !new[] { "llvmpipe", "softpipe", "swrast", "software", "Basic Render" }
            .Any(s => name.Contains(s, StringComparison.OrdinalIgnoreCase));

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);
}
