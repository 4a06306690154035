/// <summary>What the window registry needs of a window.</summary>
public interface IMutexWindow
{
    void Show();

    /// <summary>Hides the window; <paramref name="action"/> runs just before it goes away (not at all if it is hidden).</summary>
    void Hide(Action? action);

    bool IsVisible { get; }

    /// <summary>Still on screen, playing its way out after a hide.</summary>
    bool IsHiding => false;
}
