using Microsoft.Xna.Framework.Graphics;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// GPU textures behind the engine's texture ids (<see cref="TextureSource"/>): each is decoded from its PNG the
/// first time it is drawn, with alpha premultiplied as the blend states expect. A picture that cannot be decoded
/// is logged once and drawn as the white pixel. Pictures written at run time get a GPU texture of their own while
/// they live; a released one's is freed before the next painting (<see cref="FreeReleased"/>).
/// </summary>
public sealed class TextureRegistry : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly Texture2D _white;
    private Texture2D?[] _textures = new Texture2D?[64];
    private bool[] _failed = new bool[64];
    private readonly Dictionary<int, Texture2D> _greyscale = new();

    internal TextureRegistry(GraphicsDevice device, Texture2D white)
    {
        _device = device;
        _white = white;
    }

    /// <summary>The texture of <paramref name="id"/>; the white pixel for 0, unknown or broken ids.</summary>
    public Texture2D Get(int id)
    {
        if (id <= 0) return _white;
        if (id >= _textures.Length)
        {
            int size = _textures.Length;
            while (size <= id) size *= 2;
            Array.Resize(ref _textures, size);
            Array.Resize(ref _failed, size);
        }
        if (TextureSource.TryGetRuntime(id, out var runtime)) return Upload(id, runtime!);
        // A released picture's id until another takes it: it draws nothing of its own.
        if (TextureSource.IsReleased(id)) return _white;
        return _textures[id] ?? (_failed[id] ? _white : LoadTexture(id));
    }

    private readonly Dictionary<int, int> _uploaded = new();
    private readonly Dictionary<int, RuntimeTexture> _uploadedFor = new();
    private readonly List<int> _released = new();
    private byte[] _scratch = [];

    /// <summary>GPU textures held for pictures written at run time.</summary>
    public int RuntimeTextures => _uploadedFor.Count;

    /// <summary>
    /// Frees the GPU textures (and greyscale copies) of run-time pictures released since the last call, so that a
    /// level started again and again holds only its own; an id taken meanwhile by a new picture starts afresh.
    /// </summary>
    public void FreeReleased()
    {
        TextureSource.TakeReleased(_released);
        if (_released.Count == 0) return;
        foreach (int id in _released)
        {
            if (!_uploadedFor.TryGetValue(id, out var held) || !held.IsReleased) continue;
            Forget(id);
            Log.Info("texture " + held.Name + ": released, " + RuntimeTextures + " run-time pictures on the GPU");
        }
        _released.Clear();
    }

    private void Forget(int id)
    {
        if (id < _textures.Length)
        {
            _textures[id]?.Dispose();
            _textures[id] = null;
            _failed[id] = false;
        }
        if (_greyscale.Remove(id, out var grey)) grey.Dispose();
        _uploaded.Remove(id);
        _uploadedFor.Remove(id);
    }

    /// <summary>
    /// A picture written at run time: its GPU texture is made once and filled again only when the game applied a
    /// new version; the premultiplying copy goes through one scratch buffer that grows to the largest picture.
    /// </summary>
    private Texture2D Upload(int id, RuntimeTexture runtime)
    {
        // The id of a released picture taken by a new one before the release was seen: nothing of the old one is kept.
        if (_uploadedFor.TryGetValue(id, out var held) && !ReferenceEquals(held, runtime)) Forget(id);
        var texture = _textures[id];
        if (texture is null)
        {
            texture = new Texture2D(_device, runtime.Width, runtime.Height) { Name = runtime.Name };
            _textures[id] = texture;
            _uploadedFor[id] = runtime;
        }
        if (_uploaded.TryGetValue(id, out int version) && version == runtime.Version) return texture;
        int bytes = runtime.Width * runtime.Height * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        var pixels = runtime.Pixels;
        for (int i = 0, b = 0; i < pixels.Length; i++, b += 4)
        {
            var p = pixels[i];
            int a = p.A;
            _scratch[b] = (byte)((p.R * a + 127) / 255);
            _scratch[b + 1] = (byte)((p.G * a + 127) / 255);
            _scratch[b + 2] = (byte)((p.B * a + 127) / 255);
            _scratch[b + 3] = p.A;
        }
        texture.SetData(_scratch, 0, bytes);
        _uploaded[id] = runtime.Version;
        return texture;
    }

    /// <summary>
    /// The texture of <paramref name="id"/> without colour (each pixel its luminance), made on first use from the
    /// decoded texture and kept. The white pixel is its own greyscale.
    /// </summary>
    public Texture2D GetGreyscale(int id)
    {
        var source = Get(id);
        if (ReferenceEquals(source, _white)) return _white;
        if (_greyscale.TryGetValue(id, out var grey)) return grey;
        var pixels = new byte[source.Width * source.Height * 4];
        source.GetData(pixels);
        for (int i = 0; i + 3 < pixels.Length; i += 4)
        {
            // Premultiplied pixels stay premultiplied: the luminance of premultiplied colour is premultiplied luminance.
            byte l = Luminance(pixels[i], pixels[i + 1], pixels[i + 2]);
            pixels[i] = pixels[i + 1] = pixels[i + 2] = l;
        }
        grey = new Texture2D(_device, source.Width, source.Height) { Name = source.Name + " (greyscale)" };
        grey.SetData(pixels);
        _greyscale[id] = grey;
        return grey;
    }

    /// <summary>Rec. 601 luma, the weights greyscale pictures are usually made with.</summary>
    internal static byte Luminance(float r, float g, float b) => (byte)Math.Clamp(MathF.Round(0.299f * r + 0.587f * g + 0.114f * b), 0, 255);

    /// <summary>Loads a PNG file now and returns its id (also usable through <see cref="TextureSource.Load"/>).</summary>
    public int Load(string path)
    {
        int id = TextureSource.Load(path);
        Get(id);
        return id;
    }

    private Texture2D LoadTexture(int id)
    {
        string name = TextureSource.NameOf(id) ?? ("#" + id);
        if (!TextureSource.TryGetPixelsSource(id, out var path, out var png))
        {
            _failed[id] = true;
            Log.Error("texture " + name + ": unknown texture id " + id);
            return _white;
        }
        // The decoder reports a broken picture with plain exceptions of several kinds; none may stop the frame.
        try
        {
            using Stream stream = path is not null ? File.OpenRead(path) : new MemoryStream(png!, writable: false);
            var texture = Texture2D.FromStream(_device, stream, PremultiplyAlpha);
            texture.Name = name;
            _textures[id] = texture;
            return texture;
        }
        catch (Exception ex)
        {
            _failed[id] = true;
            Log.Error("texture " + name + ": cannot decode the picture (" + ex.Message + ")");
            return _white;
        }
    }

    private static void PremultiplyAlpha(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
    }

    public void Dispose()
    {
        _uploadedFor.Clear();
        _uploaded.Clear();
        foreach (var t in _textures) t?.Dispose();
        Array.Clear(_textures);
        foreach (var t in _greyscale.Values) t.Dispose();
        _greyscale.Clear();
    }
}
