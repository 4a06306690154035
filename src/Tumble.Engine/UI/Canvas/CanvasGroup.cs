namespace Tumble.Engine.UI;

/// <summary>Fades, disables or makes ray-transparent a whole subtree of widgets at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one no longer apply to the subtree.</summary>
    public bool ignoreParentGroups;

    /// <summary>Whether widgets under <paramref name="go"/> may be used, by every group that applies to them.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }
}
