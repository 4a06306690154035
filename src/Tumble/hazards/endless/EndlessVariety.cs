using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Varies the endless pattern it stands on each time the pattern is taken: sides, heights, counts and rhythms are
/// drawn from the running run's seeded sequence, in its enable step (before the pattern's generator starts). The
/// patterns' templates are made once per level; what differs from one turn to the next is set here. Without an
/// endless level the designer values stand.
/// </summary>
public sealed class EndlessVariety : Behaviour
{
    public const string Stream = "stream", Rain = "rain", Fan = "fan", CarpetField = "carpet-field", Chain = "chain",
        ChainHead = "chain-head", BeamsField = "beams-field", MoonsField = "moons-field";

    public string kind = "";

    private Template? _chainLeft, _chainRight;

    protected override void OnEnable()
    {
        if (!infiniteLevel.HasInstance) return;
        var random = infiniteLevel.Instance.Random;
        switch (kind)
        {
            case Stream when GetComponent<BaseInfiniteEdge>() is { } burst:
            {
                bool fromLeft = random.Next(2) == 0;
                float y = EndlessPatternSet.Pick(random, -320, 320);
                Transform.LocalPosition = new Vector2(fromLeft ? -EndlessPatternSet.HalfWidth - 40 : EndlessPatternSet.HalfWidth + 40, y);
                Transform.LocalRotation = fromLeft ? 0 : 180;
                burst.step = random.Next(5, 9);
                burst.deltaTime = EndlessPatternSet.Interval(random, 0.4f, 0.6f);
                break;
            }
            case Rain when GetComponent<Tumble.Rain>() is { } rain:
                rain.deltaX = 140 * (random.Next(2) == 0 ? 1 : -1);
                rain.deltaY = 180;
                rain.step = random.Next(10, 15);
                rain.deltaTime = EndlessPatternSet.Interval(random, 0.3f, 0.4f);
                break;
            case Fan when GetComponent<Rotation>() is { } fan:
                fan.deltaZ = EndlessPatternSet.Pick(random, 18, 28) * (random.Next(2) == 0 ? 1 : -1);
                fan.step = random.Next(14, 20);
                fan.delayTime = EndlessPatternSet.Interval(random, 0.2f, 0.28f);
                break;
            case CarpetField when GetComponent<carpet>() is { } field:
                field.deltaTime = EndlessPatternSet.Interval(random, 0.16f, 0.22f);
                break;
            case Chain when GetComponent<BaseInfiniteEdge>() is { } wrapper:
                _chainLeft ??= TemplateLibrary.Get("endless/chain-left");
                _chainRight ??= TemplateLibrary.Get("endless/chain-right");
                wrapper.itemTemplate = random.Next(2) == 0 ? _chainLeft : _chainRight;
                break;
            case ChainHead when GetComponent<SplineMover>() is { } mover:
                mover.speed = EndlessPatternSet.Pick(random, 240, 300);
                mover.Restart();
                break;
            case BeamsField:
                VaryBeams(random.Next(2) == 0);
                break;
            case MoonsField:
                VaryMoons(EndlessPatternSet.Pick(random, 32, 48) * (random.Next(2) == 0 ? 1 : -1));
                break;
        }
    }

    // Either side may fire first; every turn starts each laser's cycle from its beginning, so it warns before it fires.
    private void VaryBeams(bool swap)
    {
        Laser? first = null, second = null;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i).GameObject.GetComponent<Laser>() is not { } laser) continue;
            laser.elapsed = 0;
            if (first is null) first = laser;
            else second = laser;
        }
        if (swap && first is not null && second is not null) (first.phase, second.phase) = (second.phase, first.phase);
    }

    private void VaryMoons(float degreesPerSecond)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<Revolution>() is { } moon) moon.RevolutionSpeed = degreesPerSecond;
    }
}
