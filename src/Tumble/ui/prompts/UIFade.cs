using Tumble.Engine;

/// <summary>A full-screen black fade, played by its animator when the level restarts.</summary>
public sealed class UIFade : SingleWindow<UIFade>
{
    public void PlayerFade()
    {
        if (m_Animator.IsAlive()) m_Animator!.SetTrigger("RePlay");
    }
}
