using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The water ripple behind a level: a height grid of one cell per 10 screen pixels, disturbed where the flying
/// avatar passes and spread every 0.01 s by the two-buffer wave step (each cell becomes half the sum of its four
/// neighbours minus its own height one step before, damped by 1/32). The heights are written into a picture made
/// at run time and drawn over the whole view, so flat water is clear and the rings show as light; the picture goes
/// with the ripple.
/// </summary>
public sealed class NewBehaviourScript : Renderer
{
    public const int CellPixels = 10;
    public const float UpdateInterval = 0.01f;
    public const float StoneSize = 100;
    public const float StoneWeight = 255;

    public RuntimeTexture? ww;
    public Color32[] ALLColor = [];
    public float[] buf1 = [];
    public float[] buf2 = [];
    public int Width_Tex;
    public int Hight_Tex;
    public float Times;

    /// <summary>The ripple's light; the height sets how much of it shows.</summary>
    public Color tint = new(0.45f, 0.85f, 1f, 0.55f);

    /// <summary>The last disturbance, in cells (−1 before the first).</summary>
    public Vector2 lastDrop = new(-1, -1);

    protected override void Start()
    {
        Width_Tex = Screen.Width / CellPixels;
        Hight_Tex = Screen.Height / CellPixels;
        int cells = Width_Tex * Hight_Tex;
        ww = cells > 0 ? RuntimeTexture.Create("ripple", Width_Tex, Hight_Tex) : null;
        ALLColor = ww?.Pixels ?? [];
        buf1 = new float[cells];
        buf2 = new float[cells];
        Log.Info("ripple: " + cells + " cells");
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ww?.Release();
        ww = null;
    }

    protected override void Update()
    {
        if (ww is null) return;
        if (Times < UpdateInterval) Times += Time.DeltaTime;
        else
        {
            RippleSpread();
            BufToColor();
            ww.Apply();
            Times = 0;
        }
        var player = Game.Player;
        var camera = Camera.Main;
        if (player.IsAlive() && player!.jump && camera is not null)
        {
            var p = camera.WorldToScreenPoint(player.Transform.Position);
            DropStone(p.X, p.Y, StoneSize, StoneWeight);
        }
    }

    /// <summary>One wave step; a neighbour beyond the edge is taken from the opposite edge.</summary>
    public void RippleSpread()
    {
        int w = Width_Tex, h = Hight_Tex;
        for (int y = 0; y < h; y++)
        {
            int up = (y + 1) % h * w, down = (y + h - 1) % h * w, row = y * w;
            for (int x = 0; x < w; x++)
            {
                int left = (x + w - 1) % w, right = (x + 1) % w;
                int i = row + x;
                float v = (buf1[row + left] + buf1[row + right] + buf1[up + x] + buf1[down + x]) * 0.5f - buf2[i];
                v -= v / 32;
                buf2[i] = MathF.Abs(v) < 1 ? 0 : v;
            }
        }
        (buf1, buf2) = (buf2, buf1);
    }

    /// <summary>Heights to light: row 0 of the picture is the top of the screen, cell row 0 its foot.</summary>
    public void BufToColor()
    {
        int w = Width_Tex, h = Hight_Tex;
        for (int y = 0; y < h; y++)
        {
            int from = y * w, to = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                byte level = (byte)Math.Clamp((int)MathF.Abs(buf1[from + x]), 0, 255);
                ALLColor[to + x] = new Color32((byte)(tint.R * 255), (byte)(tint.G * 255), (byte)(tint.B * 255), (byte)(level * tint.A));
            }
        }
    }

    /// <summary>
    /// Sets the cells within a small disc around screen point (x, y) to <paramref name="stoneweight"/>. A point off
    /// the screen disturbs nothing: the grid has no cell there.
    /// </summary>
    public void DropStone(float x, float y, float stoneSize, float stoneweight)
    {
        if (!(x >= 0 && y >= 0 && x < Width_Tex * CellPixels && y < Hight_Tex * CellPixels)) return;
        int cx = (int)(x / CellPixels), cy = (int)(y / CellPixels);
        lastDrop = new Vector2(cx, cy);
        // A stone of 100 pixels makes a ring about a tenth of the screen wide: three cells either way.
        int r = Math.Max(0, (int)(stoneSize / CellPixels / 3));
        for (int dy = -r; dy <= r; dy++)
        {
            int yy = cy + dy;
            if (yy < 0 || yy >= Hight_Tex) continue;
            for (int dx = -r; dx <= r; dx++)
            {
                int xx = cx + dx;
                if (xx < 0 || xx >= Width_Tex || dx * dx + dy * dy > r * r) continue;
                buf1[yy * Width_Tex + xx] = stoneweight;
            }
        }
    }

    protected override void Draw(DrawList list)
    {
        var camera = Camera.Main;
        if (ww is null || camera is null) return;
        float ppu = camera.PixelsPerUnit;
        if (ppu <= 0) return;
        var size = new Vector2(Width_Tex * CellPixels, Hight_Tex * CellPixels) / ppu;
        var centre = camera.Transform.Position;
        list.Sprite(ww.Id, default, Matrix3x2.CreateScale(size) * Matrix3x2.CreateTranslation(centre), Color.White, BlendMode.Additive);
    }
}
