using System.Diagnostics;
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.FramePacing;

/// <summary>
/// Input to photon in the real window: real presses through the X server (xdotool), each from the moment the
/// window's event watch stamped it to the return of the buffer swap of the first frame that shows the avatar
/// launched (flying, and drawn away from where it stood at the press). A press goes out only while the avatar
/// stands ready on a piece, at a random moment within the frame, so the figures cover every phase of the frame.
/// A press the game does not turn into a launch within a second is counted as lost.
/// </summary>
internal sealed class TapProbe
{
    private const double LostAfterSeconds = 1.0;

    private readonly int _taps;
    private readonly Random _random = new(11);
    private readonly AutoResetEvent _measured = new(false);
    private volatile bool _ready;
    private volatile bool _finished;
    private bool _awaiting;
    private double _pressedAt;
    private Vector2 _pressedWhere;
    private int _framesSincePress;
    private string _window = "";

    public TapProbe(int taps) => _taps = taps;

    public List<(double Seconds, int Frames)> Latencies { get; } = [];
    public int Lost { get; private set; }
    public string? Failure { get; private set; }
    public bool Finished => _finished;

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "tap probe" };
        thread.Start();
    }

    /// <summary>Main thread, from the window's event watch.</summary>
    public void OnPointer(PointerEvent e)
    {
        if (e.Kind != PointerEventKind.Down || _awaiting || !IsReady()) return;
        _awaiting = true;
        _pressedAt = e.Time;
        _pressedWhere = Game.Player!.Transform.Position;
        _framesSincePress = 0;
    }

    /// <summary>Main thread, after every buffer swap.</summary>
    public void OnPresented(PresentedFrame frame)
    {
        _ready = IsReady();
        if (!_awaiting) return;
        _framesSincePress++;
        var player = Game.Player;
        if (player.IsAlive() && player!.jump && Vector2.Distance(player.Transform.Position, _pressedWhere) > 0.5f)
        {
            Latencies.Add((frame.Presented - _pressedAt, _framesSincePress));
            _awaiting = false;
            _measured.Set();
        }
        else if (frame.Presented - _pressedAt > LostAfterSeconds)
        {
            Lost++;
            _awaiting = false;
            _measured.Set();
        }
    }

    private static bool IsReady()
    {
        var p = Game.Player;
        return ReplayDriver.IsPlaying() && Time.TimeScale > 0 && p.IsAlive() && p!.curGeometric.IsAlive() && !p.jump;
    }

    private void Run()
    {
        try
        {
            _window = Xdotool("search --onlyvisible --name Tumble").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            if (_window.Length == 0) throw new InvalidOperationException("the game window was not found (is this running under xvfb-run?)");
            // The middle of the play field: away from the pause button and the item buttons.
            Xdotool($"mousemove --window {_window} 270 560");
            for (var i = 0; i < _taps; i++)
            {
                var until = DateTime.UtcNow.AddSeconds(30);
                while (!_ready)
                {
                    if (DateTime.UtcNow > until) throw new TimeoutException("the avatar was not ready to launch for 30 s");
                    Thread.Sleep(5);
                }
                Thread.Sleep(_random.Next(0, 26));
                _measured.Reset();
                Xdotool("mousedown 1");
                Thread.Sleep(30);
                Xdotool("mouseup 1");
                _measured.WaitOne(TimeSpan.FromSeconds(2));
                // Let the landing settle before the next press.
                Thread.Sleep(100);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            Failure = ex.Message;
        }
        finally
        {
            _finished = true;
        }
    }

    private static string Xdotool(string arguments)
    {
        using var process = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false })
                            ?? throw new InvalidOperationException("xdotool could not be started");
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
