/*
 * Tints the screen with one colour that StartFade sends towards a target. Update moves it each
 * frame by a per-second rate, Draw paints it, and onFadeEnd fires on the first Update that finds
 * the target already reached.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A full-screen colour over everything, faded towards a target colour; raises an event when it arrives.</summary>
public sealed class CameraFade : Renderer
{
    public delegate void OnFadeEnd();
    public event OnFadeEnd? onFadeEnd;

    public Color m_CurrentScreenOverlayColor = new(0, 0, 0, 0);
    public Color m_TargetScreenOverlayColor = new(0, 0, 0, 0);
    public Color m_DeltaColor = new(0, 0, 0, 0);
    public int m_FadeGUIDepth = -1000;
    public bool isFading;

    public CameraFade()
    {
        space = DrawSpace.Screen;
        sortingLayer = 900;
    }

    protected override void Awake() => SetScreenOverlayColor(m_CurrentScreenOverlayColor);

    public void SetScreenOverlayColor(Color c) => m_CurrentScreenOverlayColor = c;

    public void StartFade(Color c, float fadeDuration)
    {
        if (fadeDuration <= 0)
        {
            SetScreenOverlayColor(c);
            return;
        }
        isFading = true;
        m_TargetScreenOverlayColor = c;
        var cur = m_CurrentScreenOverlayColor;
        // Change per second for each channel: alpha going from 0 to 1 in 0.5 seconds gives a rate
        // of 2.
        m_DeltaColor = new Color((c.R - cur.R) / fadeDuration, (c.G - cur.G) / fadeDuration, (c.B - cur.B) / fadeDuration, (c.A - cur.A) / fadeDuration);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var cur = m_CurrentScreenOverlayColor;
        var target = m_TargetScreenOverlayColor;
        if (cur != target)
        {
            // Snaps once the alpha left is smaller than this frame's step, which would overshoot:
            // at rate 2 and 0.016 seconds the step is 0.032, so alpha 0.98 jumps to 1. The exact
            // landing matters because the end is detected by equality.
            if (MathF.Abs(cur.A - target.A) < MathF.Abs(m_DeltaColor.A) * dt)
            {
                SetScreenOverlayColor(target);
                m_DeltaColor = new Color(0, 0, 0, 0);
            }
            else
            {
                var d = m_DeltaColor;
                SetScreenOverlayColor(new Color(cur.R + d.R * dt, cur.G + d.G * dt, cur.B + d.B * dt, cur.A + d.A * dt));
            }
        }
        else if (isFading)
        {
            // Cleared before the event so that a handler can start the next fade without its flag
            // being wiped.
            isFading = false;
            onFadeEnd?.Invoke();
        }
    }

    protected override void Draw(DrawList list)
    {
        if (m_CurrentScreenOverlayColor.A <= 0) return;
        float w = GameApp.HasInstance ? GameApp.Instance.GameScreenWidth : Screen.Width;
        float h = GameApp.HasInstance ? GameApp.Instance.GameScreenHeight : Screen.Height;
        list.Rect(new Vector2(-10, -10), new Vector2(w + 10, h + 10), m_CurrentScreenOverlayColor);
    }
}
