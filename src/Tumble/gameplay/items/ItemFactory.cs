using System.Collections;
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Keeps dropping collectables at random places of <see cref="round"/> (in its own space) outside the
/// <see cref="exclude"/> rectangles: a score star at once and every 4 s; time stars when asked, every 4 s after a
/// first 3 s. Ten tries find a free place; the tenth is taken even when excluded, so the drops never stop.
/// </summary>
public sealed class ItemFactory : Behaviour
{
    public const float DropSeconds = 4;
    public const float TimeStarDelay = 3;
    public const int Tries = 10;

    public RectF round = new(-300, -500, 600, 900);
    public List<RectF> exclude = new();
    public Random random = GameRandom.Current.Source;

    protected override void Start() => StartRoutine(GenerateScoreEntity());

    public IEnumerator GenerateScoreEntity()
    {
        var wait = Yielders.GetWaitForSeconds(DropSeconds);
        while (true)
        {
            Drop(ResourceData.HasInstance ? ResourceData.Instance.ScoreStar : null);
            yield return wait;
        }
    }

    public IEnumerator GenerateTimeEntity()
    {
        yield return Yielders.GetWaitForSeconds(TimeStarDelay);
        var wait = Yielders.GetWaitForSeconds(DropSeconds);
        while (true)
        {
            Drop(ResourceData.HasInstance ? ResourceData.Instance.TimeStar : null);
            yield return wait;
        }
    }

    private void Drop(Template? template)
    {
        if (template is null) return;
        var go = template.Instantiate(Transform);
        go.Transform.LocalPosition = RandomPosition();
    }

    public Vector2 RandomPosition()
    {
        Vector2 p = default;
        for (int i = 0; i < Tries; i++)
        {
            p = new Vector2(Between(round.X, round.XMax), Between(round.Y, round.YMax));
            if (!Excluded(p)) break;
        }
        return p;
    }

    private float Between(float a, float b) => a + (float)random.NextDouble() * (b - a);

    private bool Excluded(Vector2 p)
    {
        foreach (var r in exclude)
            if (p.X >= r.X && p.X < r.XMax && p.Y >= r.Y && p.Y < r.YMax) return true;
        return false;
    }
}
