using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The full-screen loading picture shared by the update window and the loading window: a dark backdrop, the
/// game's name, a bar and one progress line. It is drawn directly (no widgets) so that it works before anything
/// else is loaded.
/// </summary>
public sealed class LoadingScreen : Renderer
{
    private float _bar;
    private string _line = "";
    private bool _visible = true;

    public float Bar => _bar;
    public string Line => _line;
    public bool Visible => _visible;

    public LoadingScreen()
    {
        space = DrawSpace.Screen;
        sortingLayer = 1000;
    }

    public void Show(float fraction, string line)
    {
        _visible = true;
        _bar = Math.Clamp(fraction, 0, 1);
        _line = line;
    }

    public void Hide() => _visible = false;

    protected override void Draw(DrawList list)
    {
        if (!_visible) return;
        float w = Screen.Width, h = Screen.Height;
        list.Rect(Vector2.Zero, new Vector2(w, h), new Color(0.04f, 0.05f, 0.10f));
        list.Circle(new Vector2(w / 2, h * 0.62f), w * 0.09f, new Color(0.25f, 0.85f, 1f, 0.25f), blend: BlendMode.Additive);
        list.Circle(new Vector2(w / 2, h * 0.62f), w * 0.05f, new Color(0.55f, 0.95f, 1f));
        list.Text("Tumble", new Vector2(w / 2, h * 0.52f), h * 0.05f, new Color(0.85f, 0.95f, 1f), TextAlign.Center);
        list.Text("加载中 · 載入中 · Loading", new Vector2(w / 2, h * 0.46f), h * 0.025f, new Color(0.6f, 0.75f, 0.9f), TextAlign.Center);
        float bx = w * 0.15f, bw = w * 0.7f, by = h * 0.36f, bh = h * 0.012f;
        list.Rect(new Vector2(bx, by), new Vector2(bx + bw, by + bh), new Color(0.15f, 0.2f, 0.3f));
        list.Rect(new Vector2(bx, by), new Vector2(bx + bw * _bar, by + bh), new Color(0.3f, 0.9f, 1f));
        list.Text(_line, new Vector2(w / 2, by - h * 0.04f), h * 0.022f, new Color(0.8f, 0.9f, 1f), TextAlign.Center, maxWidth: w * 0.8f);
    }
}
