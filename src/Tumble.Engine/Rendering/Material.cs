using System.Numerics;

namespace Tumble.Engine;

/// <summary>How the backend treats what a material draws.</summary>
public enum MaterialEffect : byte
{
    None,
    /// <summary>Light adds up: glows, sparks, trails.</summary>
    AdditiveGlow,
    /// <summary>Drawn without colour (the backend's effect 1).</summary>
    Greyscale,
}

/// <summary>
/// Named drawing properties shared by renderers: a colour "_Color", float properties such as "_Alpha", vectors
/// such as "_Center", and an effect. Renderers read it each frame, so changing a material changes every renderer
/// that shares it from the next drawing on. "_Color" and "_Alpha" (both default to opaque white / 1) tint what the
/// renderers draw; other properties are for the effects and the game code that reads them.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string AlphaProperty = "_Alpha";

    /// <summary>The backend draws draw commands whose effect is 1 in greyscale.</summary>
    public const float GreyscaleEffectCode = 1f;

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private float _alpha = 1f;

    public Material() { }

    public Material(string name, MaterialEffect effect = MaterialEffect.None)
    {
        Name = name;
        Effect = effect;
    }

    /// <summary>A copy with every property of <paramref name="source"/>; changes to one do not reach the other.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Effect = source.Effect;
        _color = source._color;
        _alpha = source._alpha;
        foreach (var (k, v) in source._colors) _colors[k] = v;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
    }

    public string Name { get; set; } = "";
    public MaterialEffect Effect { get; set; }

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>"_Color" with its alpha multiplied by "_Alpha": what renderers multiply their colours by.</summary>
    public Color Tint => _color.WithAlpha(_color.A * _alpha);

    public BlendMode Blend => Effect == MaterialEffect.AdditiveGlow ? BlendMode.Additive : BlendMode.Alpha;

    /// <summary>The draw command's effect code for <see cref="Effect"/>.</summary>
    public float EffectCode => Effect == MaterialEffect.Greyscale ? GreyscaleEffectCode : 0f;

    public void SetColor(string name, Color value)
    {
        if (name == ColorProperty) _color = value;
        else _colors[name] = value;
    }

    /// <summary>The colour property; "_Color" defaults to white, any other unset colour is (0, 0, 0, 0).</summary>
    public Color GetColor(string name)
    {
        if (name == ColorProperty) return _color;
        return _colors.TryGetValue(name, out var c) ? c : Color.Clear;
    }

    public void SetFloat(string name, float value)
    {
        if (name == AlphaProperty) _alpha = value;
        else _floats[name] = value;
    }

    /// <summary>The float property; "_Alpha" defaults to 1, any other unset float is 0.</summary>
    public float GetFloat(string name)
    {
        if (name == AlphaProperty) return _alpha;
        return _floats.TryGetValue(name, out var f) ? f : 0f;
    }

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public bool HasProperty(string name) =>
        name is ColorProperty or AlphaProperty || _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    public override string ToString() => "Material " + Name;
}
