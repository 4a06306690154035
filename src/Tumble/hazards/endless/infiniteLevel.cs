using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The endless level's conductor: plays one pattern at a time, chosen at random, and replaces it when the
/// pattern says it has played out. Every run draws from its own seeded sequence (logged), so a run can be
/// replayed exactly; a death that ends the run starts a new one with a new seed.
/// </summary>
public sealed class infiniteLevel : SingletonComponent<infiniteLevel>, IResetAware
{
    public List<InfiniteEdge> infiniteEdges = new();
    public GameObject? curEdge;

    /// <summary>Seconds of play survived in the running run.</summary>
    public float RunSeconds { get; private set; }

    /// <summary>Runs that have ended with a death since the level was created.</summary>
    public int RunsEnded { get; private set; }

    /// <summary>Patterns taken into play since the level was created.</summary>
    public int PatternsTaken { get; private set; }

    /// <summary>The seed of the running run.</summary>
    public int Seed { get; private set; }

    private readonly SeededRandom _random = new(0);

    /// <summary>The running run's random sequence; patterns that vary draw from it too, each time one is taken.</summary>
    public Random Random => _random;

    /// <summary>Patterns and their copies between turns, kept under a switched-off child of the level.</summary>
    public EndlessShelf? Shelf { get; private set; }

    protected override void Awake()
    {
        // A new endless level is made while the one it replaces is still on its way out (a restart, a reload): the
        // new conductor is the one the HUD's clock and the patterns read, so it takes over rather than being
        // refused as a second one.
        m_instance = this;
        EndlessClock.Prepare();
        var holder = new GameObject("Shelf", Transform);
        holder.SetActive(false);
        Shelf = new EndlessShelf(holder.Transform);
        BeginRun();
    }

    protected override void Start() => Next();

    private void BeginRun()
    {
        Seed = EndlessSeeds.Current.Take();
        _random.Reseed(Seed);
        RunSeconds = 0;
        Log.Info("endless run seed: " + Seed.ToString(CultureInfo.InvariantCulture));
        GetComponent<EndlessPatternSet>()?.Fill(infiniteEdges);
    }

    /// <summary>Replaces the pattern in play by one chosen at random; with no patterns it only removes the old one.</summary>
    public void Next()
    {
        if (curEdge.IsAlive()) EndlessCopies.Remove(curEdge!);
        curEdge = null;
        if (infiniteEdges.Count == 0) return;
        var entry = infiniteEdges[Random.Next(infiniteEdges.Count)];
        if (Game.Player.IsAlive()) Game.Player!.needReCreate = false;
        if (entry.itemTemplate is null)
        {
            Log.Warning("endless pattern '" + entry.name + "' has no template; nothing plays until the next one");
            return;
        }
        curEdge = EndlessCopies.Place(entry.itemTemplate, Transform, System.Numerics.Vector2.Zero, 0);
        PatternsTaken++;
    }

    protected override void FixedUpdate()
    {
        var states = Brindle.GameStateManager.Instance;
        if (Game.Player.IsAlive() && states.CurState is DungeoState && !states.IsLoading) RunSeconds += Time.DeltaTime;
    }

    /// <summary>After a fatal death the run is over: it is reported, and play starts over from a new seed.</summary>
    public void OnLevelReset()
    {
        RunsEnded++;
        var records = EndlessRecords.Current;
        bool newBest = records.RunEnded(RunSeconds);
        Game.Windows.ShowEndlessResult(RunSeconds, records.Best, newBest);
        BeginRun();
        Next();
    }
}
