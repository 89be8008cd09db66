using System.Runtime.InteropServices;

namespace Dicewyn.Window;

/// <summary>
/// ALSA prints every failed probe of a sound card to the console (some thirty lines where there is
/// none, as under Xvfb), though the sound device simply reports itself not ready afterwards. Its
/// error handler is replaced by one that says nothing; without ALSA there is nothing to quiet.
/// </summary>
public static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    // ALSA's handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged<byte*, int, byte*, int, byte*, void> handler);
}
