namespace Tumble.Engine;

/// <summary>
/// A renderer whose drawing takes its tint, blending and effect from a <see cref="Material"/>. Without one it
/// draws untinted, alpha-blended and without an effect.
/// </summary>
public abstract class MaterialRenderer : Renderer
{
    private Material? _material;
    private bool _ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers: changing it changes them all.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read a copy of the shared one (or a fresh one) is made, so changes
    /// through it stay with this renderer. Setting it makes the given material this renderer's own.
    /// </summary>
    public Material material
    {
        get
        {
            if (!_ownsMaterial || _material is null)
            {
                _material = _material is null ? new Material() : new Material(_material);
                _ownsMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            _ownsMaterial = value is not null;
        }
    }

    /// <summary>What every colour this renderer draws is multiplied by.</summary>
    protected Color MaterialTint => _material?.Tint ?? Color.White;

    /// <summary>Blending and effect of the material on a command just added.</summary>
    protected void ApplyMaterial(ref DrawCommand command)
    {
        if (_material is null) return;
        command.Blend = _material.Blend;
        command.Effect = _material.EffectCode;
    }
}
