using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Sends the next scrolling comment across whenever its object appears (a timeline may use it again): a music level's timeline places these on its
/// track so the comments come with the music, not only after repeated deaths.
/// </summary>
public sealed class CommentCue : Behaviour
{
    protected override void OnEnable() => DanMuManager.Current?.ShowRandom();
}
