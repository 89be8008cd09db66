using System.Runtime.InteropServices;

namespace Dicewyn.Window;

/// <summary>
/// Shows a frame by copying only its changed areas from the back buffer onto the window
/// (GLX_MESA_copy_sub_buffer), where the software GL offers it, instead of swapping buffers. A copy
/// leaves the back buffer as it was, so it always holds the whole last frame and the next one paints
/// only what changed there; a swap would leave it undefined (this GL promises nothing else) and need
/// the frame kept in a texture and copied onto the screen in full every time.
/// </summary>
public sealed unsafe partial class SubBufferPresenter
{
    private const string Extension = "GLX_MESA_copy_sub_buffer";

    private readonly nint display;
    private readonly nint drawable;
    private readonly delegate* unmanaged<nint, nint, int, int, int, int, void> copy;

    private SubBufferPresenter(nint display, nint drawable, delegate* unmanaged<nint, nint, int, int, int, int, void> copy)
    {
        this.display = display;
        this.drawable = drawable;
        this.copy = copy;
    }

    /// <summary>For the window's current GLX context; null where there is none or it lacks the copy.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        try
        {
            var display = GetCurrentDisplay();
            var drawable = GetCurrentDrawable();
            if (display == 0 || drawable == 0)
            {
                return null;
            }
            var extensions = Marshal.PtrToStringUTF8(QueryExtensionsString(display, 0)) ?? "";
            if (!extensions.Split(' ').Contains(Extension, StringComparer.Ordinal))
            {
                return null;
            }
            nint function;
            fixed (byte* name = "glXCopySubBufferMESA\0"u8)
            {
                function = GetProcAddress(name);
            }
            return function == 0 ? null : new SubBufferPresenter(display, drawable, (delegate* unmanaged<nint, nint, int, int, int, int, void>)function);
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

    /// <summary>Copies each area (screen pixels, y downwards) of a back buffer <paramref name="height"/> pixels high onto the window.</summary>
    public void Present(IReadOnlyList<ScreenArea> areas, int height)
    {
        foreach (var a in areas)
        {
            // GLX counts rows from the bottom.
            copy(display, drawable, a.X, height - a.Bottom, a.Width, a.Height);
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial nint GetCurrentDisplay();

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDrawable")]
    private static partial nint GetCurrentDrawable();

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint QueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static partial nint GetProcAddress(byte* name);
}
