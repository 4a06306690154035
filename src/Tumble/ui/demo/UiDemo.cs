/*
 * Builds a widget scene in code: Build makes the camera and the world shapes, then the UI root
 * with its prompts, then the window, and only after that shows the window, the toast and, if
 * asked, the confirmation. The order matters, because creating the root registers the ui bundle
 * that holds the window's animation and places the prompts the later calls address. BuildWindow
 * assembles its tree through the Rect and Label helpers. DemoShapes stands apart from the widgets
 * and paints through its own Draw. The returned Scene hands the caller the root, the window and
 * the list.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// A scene that shows the widget toolkit at work, for screenshots of the backend: a window opening through its
/// "show" animation with a scrolling list and a toggle, a toast, a confirmation box over it, and a few world
/// shapes (lines, circles, a sprite) behind the interface.
/// </summary>
public static class UiDemo
{
    public sealed class Scene
    {
        public required GameObject Root { get; init; }
        public required DemoWindow Window { get; init; }
        public required ScrollRect List { get; init; }
    }

    /// <summary>Builds the scene in the current world. <paramref name="spriteTexture"/> is a texture id the backend knows.</summary>
    public static Scene Build(int spriteTexture = 0, bool withConfirm = true)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>();
        new GameObject("Shapes").AddComponent<DemoShapes>().spriteTexture = spriteTexture;

        // Must come before the two prompt calls below: it places UITip and UIConfirmTip under the
        // root.
        var root = UiRoot.CreateWithPrompts();
        var window = BuildWindow(root.Transform, out var list);
        window.Show();
        UITip.Show(UIText.Localize("欢迎来到Tumble！点击屏幕起跳"));
        if (withConfirm) UIConfirmTip.Show(null, UIText.Localize("确定要重新开始本关吗？"));
        return new Scene { Root = root, Window = window, List = list };
    }

    private static readonly Color Navy = Color.FromHex("#14213A");
    private static readonly Color Deep = Color.FromHex("#0B1526");
    private static readonly Color Cyan = Color.FromHex("#2FD3E8");
    private static readonly Color Ink = Color.FromHex("#E6F0FF");

    /// <summary>
    /// The size is added to the span between the anchors: with equal anchors it is the plain size,
    /// with stretched ones a negative value is an inset. The title, anchored across the 900 wide
    /// panel with -80, comes out 820 wide. Without a pivot the rectangle is placed by its centre.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = new GameObject(name, parent, rect: true).RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    private static Text Label(Transform parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var t = rt.GameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    private static DemoWindow BuildWindow(Transform uiRoot, out ScrollRect scroll)
    {
        var rootRt = Rect(uiRoot, "UIDemo", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var root = rootRt.GameObject;
        // Kept inactive until the tree is whole, so the components on it wake with their children
        // and settings in place.
        root.SetActive(false);
        var windowRt = Rect(rootRt, "Window", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        windowRt.GameObject.AddComponent<CanvasGroup>();
        // Activating the root at the end does not reveal this child; the window stays hidden until
        // Build calls Show.
        windowRt.GameObject.SetActive(false);
        var bg = Rect(windowRt, "Background", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Image>();
        bg.color = Deep.WithAlpha(0.6f);

        var panel = Rect(windowRt, "Panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 1400));
        var panelImage = panel.GameObject.AddComponent<Image>();
        panelImage.color = Navy;
        panelImage.cornerRadius = 36;
        var accent = Rect(panel, "Accent", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(160, 8), new Vector2(0.5f, 1));
        var accentImage = accent.GameObject.AddComponent<Image>();
        accentImage.color = Cyan;
        accentImage.cornerRadius = 4;
        var title = Rect(panel, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -60), new Vector2(-80, 90), new Vector2(0.5f, 1));
        Label(title, "Text", "选择关卡", 56, Cyan);

        // In the 1400 high panel this leaves a view of 820 by 1040, shifted 30 down: it starts 210
        // below the panel's top and ends 150 above its bottom, just where the toggle's box ends.
        var view = Rect(panel, "Scroll", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, -30), new Vector2(-80, -360));
        view.GameObject.AddComponent<Image>().color = Deep;
        view.GameObject.AddComponent<Mask>();
        // Twenty rows at a step of 130 plus a closing 20 give 2620. The last row starts at 20 + 19
        // * 130 = 2490 and ends at 2600, so the margin below it equals the one above the first.
        // Change the row count here and in the loop together.
        var content = Rect(view, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 20 * 130 + 20), new Vector2(0.5f, 1));
        for (int i = 0; i < 20; i++)
        {
            var item = Rect(content, "Item" + (i + 1), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20 - i * 130), new Vector2(-40, 110), new Vector2(0.5f, 1));
            var img = item.GameObject.AddComponent<Image>();
            img.color = i == 0 ? Cyan.WithAlpha(0.9f) : Color.FromHex("#1E2F4D");
            img.cornerRadius = 22;
            // Moves only the left edge in by 40, so the left-aligned text clears the rounded
            // corner. The first row is bright and takes dark ink.
            Label(item, "Label", "第" + (i + 1) + "关", 42, i == 0 ? Deep : Ink, TextAnchor.MiddleLeft).RectTransform!.OffsetMin = new Vector2(40, 0);
            item.GameObject.AddComponent<VexButton>();
        }
        scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;

        // The zero pivot places the box by its lower left corner: it spans 60 to 150 across, and
        // the label starting at 180 leaves a gap of 30.
        var toggleRt = Rect(panel, "Sound", new Vector2(0, 0), new Vector2(0, 0), new Vector2(60, 60), new Vector2(90, 90), Vector2.Zero);
        var box = toggleRt.GameObject.AddComponent<Image>();
        box.color = Color.FromHex("#24344F");
        box.cornerRadius = 18;
        var check = Rect(toggleRt, "Check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50)).GameObject.AddComponent<Image>();
        check.color = Cyan;
        check.cornerRadius = 10;
        var toggle = toggleRt.GameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.isOn = true;
        var toggleLabel = Rect(panel, "SoundLabel", Vector2.Zero, Vector2.Zero, new Vector2(180, 60), new Vector2(400, 90), Vector2.Zero);
        Label(toggleLabel, "Text", "音效", 40, Ink, TextAnchor.MiddleLeft);

        var animator = root.AddComponent<Animator>();
        // Unscaled time lets the opening animation run on even while the game's time scale is
        // zero.
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        // Must match the name UiContent registers the controller under, which is the prefix plus
        // the asset's name.
        animator.controllerName = UiContent.Prefix + "anim/window_pop";
        var window = root.AddComponent<DemoWindow>();
        root.SetActive(true);
        return window;
    }
}

/// <summary>The demo's window: a plain window with the pop animation.</summary>
public sealed class DemoWindow : SingleWindow<DemoWindow> { }

/// <summary>World shapes behind the interface: the kind of pieces a level is drawn with.</summary>
public sealed class DemoShapes : Renderer
{
    /// <summary>
    /// Read at each Draw, so Build can set it after adding the component.
    /// </summary>
    public int spriteTexture;

    private static readonly Color Cyan = Color.FromHex("#2FD3E8");
    private static readonly Color Gold = Color.FromHex("#F2C14E");
    private static readonly Color Pink = Color.FromHex("#FF5C8A");

    protected override void Draw(DrawList list)
    {
        list.Line(new Vector2(-300, -420), new Vector2(300, -300), 10, Cyan);
        list.Line(new Vector2(-300, 420), new Vector2(120, 520), 6, Gold);
        list.Circle(new Vector2(180, -80), 120, Cyan.WithAlpha(0.35f), 48);
        list.Circle(new Vector2(-200, 200), 36, Pink);
        // The matrices apply from left to right: scale, turn by 22.5 degrees, then move. With the
        // move first, the offset would be scaled and turned too.
        list.Sprite(spriteTexture, new RectF(0, 0, 1, 1),
            Matrix3x2.CreateScale(80) * Matrix3x2.CreateRotation(MathF.PI / 8) * Matrix3x2.CreateTranslation(-80, 0), Color.White);
    }
}
