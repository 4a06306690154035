using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A designer tool that makes a radial transparency mask from a picture: the copy keeps every colour and fades
/// its alpha with the distance from the centre, fully clear at <see cref="radin"/>. Pixels nearer than
/// <see cref="startWeight"/> count as the centre itself. The result is a picture written at run time that any
/// sprite can draw; <see cref="GenerateTextureLook"/> draws it where its object is. The mask is this component's:
/// it goes with it.
/// </summary>
public sealed class GenerateTexture : Behaviour
{
    public RuntimeTexture? tex;
    public RuntimeTexture? outputTex;
    public float startWeight = 0.1f;
    public float radin = 1000;
    public int num;

    /// <summary>Builds <see cref="outputTex"/> from <see cref="tex"/>; nothing without a source picture.</summary>
    public RuntimeTexture? Generate()
    {
        if (tex is null) return null;
        num++;
        int width = tex.Width, height = tex.Height;
        // Run again on the same source the result is written into the picture it made before.
        if (outputTex is null || outputTex.Width != width || outputTex.Height != height)
        {
            outputTex?.Release();
            outputTex = RuntimeTexture.Create(tex.Name + " mask", width, height);
        }
        if (outputTex is null) return null;
        float cy = height / 2, cx = width / 2;
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < width; col++)
            {
                float d = MathF.Sqrt((row - cy) * (row - cy) + (col - cx) * (col - cx));
                float dd = d < startWeight ? 0 : d;
                float a = radin > 0 ? MathF.Max(0, 1 - dd / radin) : 0;
                var p = tex.GetPixel(col, row);
                outputTex.SetPixel(col, row, p with { A = (byte)MathF.Floor(a * 255) });
            }
        }
        outputTex.Apply();
        return outputTex;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        outputTex?.Release();
        outputTex = null;
    }
}

/// <summary>
/// A soft glow for a level's background: a square of one colour made at start and faded from its centre by
/// <see cref="GenerateTexture"/>, drawn at its object's place. The square it made goes with it.
/// </summary>
public sealed class GenerateTextureLook : Renderer
{
    public int pixels = 64;
    public float size = 900;
    public Color color = new(0.35f, 0.2f, 0.9f, 1f);
    private GenerateTexture? _maker;
    private RuntimeTexture? _source;

    protected override void Start()
    {
        _maker = GetComponent<GenerateTexture>() ?? GameObject.AddComponent<GenerateTexture>();
        if (_maker.tex is null)
        {
            var source = RuntimeTexture.Create("glow", pixels, pixels);
            if (source is null) return;
            Array.Fill(source.Pixels, new Color32((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), 255));
            source.Apply();
            _source = source;
            _maker.tex = source;
            _maker.radin = pixels / 2f;
        }
        _maker.Generate();
    }

    protected override void Draw(DrawList list)
    {
        var output = _maker?.outputTex;
        if (output is null) return;
        list.Sprite(output.Id, default, System.Numerics.Matrix3x2.CreateScale(size) * Transform.LocalToWorld, new Color(1, 1, 1, color.A), BlendMode.Additive);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _source?.Release();
        _source = null;
    }
}
