/*
 * Writes the values of one clip's curves onto the objects they name. Resolve looks up each curve's
 * object and components under a root, and Apply then sets one curve's property from the values
 * given. Resolve must run first, and can run again to find objects that were missing or have died.
 */
using System.Numerics;
using Tumble.Engine.UI;

namespace Tumble.Engine.Animation;

/// <summary>The objects a clip's curves drive, found by path once and kept while they live.</summary>
internal sealed class PoseTargets
{
    /// <summary>
    /// The three arrays share the curve's index in the clip.
    /// </summary>
    private readonly GameObject?[] _objects;
    private readonly Graphic?[] _graphics;
    private readonly CanvasGroup?[] _groups;
    private readonly AnimationClip _clip;
    private readonly string _owner;
    /// <summary>
    /// Limits the error to one per instance, however often Resolve runs.
    /// </summary>
    private bool _reportedMissing;

    public PoseTargets(AnimationClip clip, string owner)
    {
        _clip = clip;
        _owner = owner;
        _objects = new GameObject?[clip.Curves.Count];
        _graphics = new Graphic?[clip.Curves.Count];
        _groups = new CanvasGroup?[clip.Curves.Count];
    }

    public void Resolve(Transform root)
    {
        bool missing = false;
        for (int i = 0; i < _objects.Length; i++)
        {
            // Components are looked up only along with the object, so one added later to a live
            // object is not noticed.
            if (_objects[i].IsAlive()) continue;
            var path = _clip.Curves[i].Path;
            // An empty path means the root itself.
            var t = path.Length == 0 ? root : root.Find(path);
            _objects[i] = t?.GameObject;
            _graphics[i] = t?.GameObject.GetComponent<Graphic>();
            _groups[i] = t?.GameObject.GetComponent<CanvasGroup>();
            if (t is null) missing = true;
        }
        if (missing && !_reportedMissing)
        {
            _reportedMissing = true;
            Log.Error($"animation clip \"{_clip.Name}\" on {_owner}: some curve paths name no object; those curves do nothing");
        }
    }

    /// <summary>
    /// The span must hold what the property reads: four values for Color, two for positions and
    /// scale, otherwise one.
    /// </summary>
    public void Apply(int curve, ReadOnlySpan<float> v)
    {
        var go = _objects[curve];
        if (!go.IsAlive()) return;
        var t = go!.Transform;
        switch (_clip.Curves[curve].Property)
        {
            case AnimatedProperty.Position:
                // Skips the setter when the value is unchanged.
                if (t.LocalPosition != new Vector2(v[0], v[1])) t.LocalPosition = new Vector2(v[0], v[1]);
                break;
            case AnimatedProperty.AnchoredPosition when t is RectTransform rt:
                if (rt.AnchoredPosition != new Vector2(v[0], v[1])) rt.AnchoredPosition = new Vector2(v[0], v[1]);
                break;
            case AnimatedProperty.Scale:
                if (t.LocalScale != new Vector2(v[0], v[1])) t.LocalScale = new Vector2(v[0], v[1]);
                break;
            case AnimatedProperty.Rotation:
                if (t.LocalRotation != v[0]) t.LocalRotation = v[0];
                break;
            case AnimatedProperty.Color:
                if (_graphics[curve].IsAlive()) _graphics[curve]!.color = new Color(v[0], v[1], v[2], v[3]);
                break;
            case AnimatedProperty.Alpha:
                // A CanvasGroup takes precedence; otherwise only the graphic's alpha changes and
                // its colour stays.
                if (_groups[curve].IsAlive()) _groups[curve]!.alpha = v[0];
                else if (_graphics[curve].IsAlive()) _graphics[curve]!.color = _graphics[curve]!.color with { A = v[0] };
                break;
            case AnimatedProperty.Active:
                // Exactly 0.5 counts as inactive.
                go.SetActive(v[0] > 0.5f);
                break;
        }
    }
}
