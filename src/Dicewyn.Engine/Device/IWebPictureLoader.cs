namespace Dicewyn.Engine.Device;

/// <summary>Fetches a picture's bytes over HTTP; the completion may run on any thread.</summary>
public interface IWebPictureLoader
{
    /// <summary>Starts a download; calls <paramref name="done"/> once with the bytes, or null on any failure.</summary>
    void Load(Uri address, Action<byte[]?> done);
}
