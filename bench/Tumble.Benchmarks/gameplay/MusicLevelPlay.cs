using Brindle;
using Tumble.Engine;
using Tumble.Solver.Replay;

namespace Tumble.Benchmarks.Gameplay;

/// <summary>
/// A music level played for measuring: the real game booted headless, the level started (a level built but not
/// yet in the level list is played in the place of the first music level), the avatar made unhurtable and left
/// running on its floor, the track looped with its tickets starting again at every round, so every frame is one of
/// play with the music on. Each frame lasts 0.02 s. Looping makes what no real run has, so it is left out of the
/// frames measured: the recording of the run ends at setup (a real run's path is sized for its track, a looped
/// one would grow without end), and from the second round on the tickets that bring stars stay silent (a track
/// brings each star once; stars left uncaught would pile up round after round).
/// </summary>
internal sealed class MusicLevelPlay
{
    private readonly MainPlayer _player;
    private readonly TimeLine _line;
    private readonly AudioSource _music;
    private float _lastHeard;
    private bool _wrapped;

    public MusicLevelPlay(LevelRunner runner, string levelName)
    {
        runner.BootToMenus();
        var game = Game.Instance;
        int index = game.Levels.FindIndex(t => string.Equals(t.Name, levelName, StringComparison.OrdinalIgnoreCase));
        if (index < 0)
        {
            index = game.Levels.FindIndex(t => t.Name.StartsWith("Music", StringComparison.Ordinal));
            var template = TemplateLibrary.Get("levels/" + levelName);
            if (index < 0 || template is null) throw new InvalidOperationException("no music level " + levelName);
            game.Levels[index] = template;
        }
        game.StartGame(index);
        var states = GameStateManager.Instance;
        for (int i = 0; i < 2000 && !(states.CurState is DungeoState && !states.IsLoading); i++) World.Current.RunFrame(LevelRunner.StepSeconds);
        _player = Game.Player.IsAlive() ? Game.Player! : throw new InvalidOperationException("the music level " + levelName + " did not start");
        _player.canHurt = false;
        // Past the timeline's delay, so the track plays.
        for (int i = 0; i < 100; i++) World.Current.RunFrame(LevelRunner.StepSeconds);
        _line = TimeLine.current ?? throw new InvalidOperationException("the music level has no timeline");
        _music = AudioMgr.Instance.BGM.M_Source ?? throw new InvalidOperationException("no music source");
        _music.loop = true;
        _line.bgmTime = float.MaxValue;
        RunRecorder.Current.End(RunEnd.Left);
        // Once round the track, so that every kind of ticket object has been made and kept.
        for (int i = 0; i < 4000; i++) Frame();
    }

    public void Frame()
    {
        World.Current.RunFrame(LevelRunner.StepSeconds);
        Wrap();
    }

    /// <summary>Whether the level, its avatar and its track are all still the ones measured.</summary>
    public bool StillPlaying => _player.IsAlive() && Game.Player == _player && TimeLine.current == _line && _line.bUpdate;

    /// <summary>The looped track came round: its tickets start again from the first.</summary>
    private void Wrap()
    {
        float heard = _music.time;
        if (heard + 1 < _lastHeard)
        {
            if (!_wrapped) _line.tickets.RemoveAll(t => t.BringsStar);
            _wrapped = true;
            _line.curTicketIndex = 0;
            _line.curTime = 0;
        }
        _lastHeard = heard;
    }
}
