using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The real game updating from a slow resource server: a changed content revision with one large bundle is
/// served at a throttled rate on a loopback port, the game is pointed at it through its stored test address, and a
/// screenshot mid-download shows the update window with its bar partly filled and its progress line. The picture
/// is kept in tests/Tumble.Desktop.Tests/Shots/update-mid-download.png.
/// </summary>
public sealed class UpdateWindowTests : WindowHarness
{
    private const string UpdateScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        wait_for "first frame"
        wait_for "resource update:"
        sleep 1.2
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        xdotool key --window "$wid" F12
        wait_for "screenshot saved:"
        # Mid-update there is no window to answer Esc: the window's own close ends the game.
        xdotool key --window "$wid" alt+F4
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void A_slow_update_shows_its_bar_and_progress_line_mid_download()
    {
        // A large picture nobody draws: 2 MB of noise, so the download takes a few seconds at the throttle.
        using var server = SlowServer.Start(content =>
        {
            var noise = new byte[2 * 1024 * 1024];
            new Random(5).NextBytes(noise);
            File.WriteAllBytes(Path.Combine(content, "ui", "noise.png"), [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. noise]);
        }, throttle: 400000);
        using var run = new WindowRun("tumble-update-", UpdateScript, "540x960x24", data =>
            File.WriteAllText(Path.Combine(data, "settings.json"),
                $$$"""{"TEST_RES_UPDATE_URL":{"s":"{{{server.BaseUrl}}}/ResServer/1.0.0"},"TEST_RES_UPDATE_CNT":{"i":1}}"""));
        run.AssertCleanRun();
        Assert.True(run.Log.Contains("resource update: 1 bundle(s)", StringComparison.Ordinal), "the changed bundle was not fetched" + run.Context);
        var shots = run.Screenshots;
        Assert.True(shots.Length == 1, "one screenshot expected" + run.Context);
        var shot = Path.Combine(ShotsFolder(), "update-mid-download.png");
        File.Copy(shots[0], shot, overwrite: true);

        // The bar sits at 36 % of the height from the bottom, from 15 % to 85 % of the width.
        const int barY = 960 - 351;
        var filled = Pixel(shot, 90, barY);
        var empty = Pixel(shot, 450, barY);
        Assert.True(filled.B > 200 && filled.G > 180 && filled.R < 120, $"the bar's start is not filled: {filled}");
        Assert.True(empty.B < 120 && empty.R < 60, $"the bar's end is already filled: {empty}");
        // The progress line under the bar.
        Assert.True(CountColours(shot, 150, 650, 240, 30) > 10, "no progress line under the bar");
    }

    /// <summary>The resource server on a free loopback port, serving a changed revision of the content (slowly when asked).</summary>
    internal sealed class SlowServer : IDisposable
    {
        private readonly Process _process;
        private readonly DirectoryInfo _folder;

        private SlowServer(Process process, DirectoryInfo folder, string baseUrl)
        {
            _process = process;
            _folder = folder;
            BaseUrl = baseUrl;
        }

        public string BaseUrl { get; }

        /// <param name="change">changes a copy of the content folder into the served revision</param>
        /// <param name="throttle">bytes per second for bundles; 0 for full speed</param>
        public static SlowServer Start(Action<string> change, long throttle)
        {
            var folder = Directory.CreateTempSubdirectory("tumble-slow-server-");
            var content = Path.Combine(folder.FullName, "content");
            CopyTree(Path.Combine(RepoRoot(), "content"), content);
            change(content);
            var serverRoot = Path.Combine(folder.FullName, "server");
            var build = Run("dotnet", [ToolAssembly("Tumble.Content"), "--content", content, "--server-root", serverRoot, "--revision", "1"],
                folder.FullName, TimeSpan.FromSeconds(60));
            Assert.True(Directory.Exists(serverRoot), "the content tool made no server folder:\n" + build);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            string[] serverArgs = [ToolAssembly("Tumble.Server"), "--root", serverRoot, "--port", "0"];
            if (throttle > 0) serverArgs = [.. serverArgs, "--throttle", throttle.ToString(System.Globalization.CultureInfo.InvariantCulture)];
            foreach (var a in serverArgs) psi.ArgumentList.Add(a);
            var process = Process.Start(psi)!;
            var first = process.StandardOutput.ReadLine() ?? "";
            var m = Regex.Match(first, @"listening (http://127\.0\.0\.1:\d+)");
            if (!m.Success)
            {
                process.Kill(entireProcessTree: true);
                Assert.Fail("the server did not start: " + first);
            }
            return new SlowServer(process, folder, m.Groups[1].Value);
        }

        private static string ToolAssembly(string name)
        {
            var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            var path = Path.Combine(RepoRoot(), "tools", name, "bin", configuration, "net10.0", name + ".dll");
            Assert.True(File.Exists(path), name + " is not built at " + path);
            return path;
        }

        private static void CopyTree(string from, string to)
        {
            foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(to, Path.GetRelativePath(from, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target, overwrite: true);
            }
        }

        public void Dispose()
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.Dispose();
            try { _folder.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
