using Dicewyn.Art;
using Raylib_cs;

namespace Dicewyn.Window;

/// <summary>The generated pictures as GPU textures, uploaded once on the window's thread.</summary>
public sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public bool TryGet(string handle, out Texture2D texture) => textures.TryGetValue(handle, out texture);

    public int Count => textures.Count;

    /// <summary>Uploads the picture under its handle, unless it is there already.</summary>
    public void Upload(string handle, Canvas picture)
    {
        if (!textures.ContainsKey(handle))
        {
            textures[handle] = Upload(picture);
        }
    }

    private static unsafe Texture2D Upload(Canvas canvas)
    {
        var rgba = canvas.ToRgba8();
        fixed (byte* data = rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = canvas.Width,
                Height = canvas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            if (canvas.Width >= 256 || canvas.Height >= 256)
            {
                // Mipmaps keep big pictures (the board, avatars) smooth when drawn much smaller.
                Raylib.GenTextureMipmaps(ref texture);
                Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            }
            else
            {
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t);
        }
        textures.Clear();
    }
}
