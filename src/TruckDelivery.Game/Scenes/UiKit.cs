using System.Numerics;
using TruckDelivery.Engine.Rendering;
using TruckDelivery.Engine.Scene;
using TruckDelivery.Engine.Ui;
using TruckDelivery.Game.Flow;
using TruckDelivery.Game.Garage;

namespace TruckDelivery.Game.Scenes;

/// <summary>The game's palette and the few building blocks every page is made of.</summary>
public static class UiKit
{
    public static readonly Color PanelColor = Color.FromHex("#151c2ced");
    public static readonly Color PanelEdge = Color.FromHex("#f2a23a");
    public static readonly Color Accent = Color.FromHex("#f29a1f");
    public static readonly Color AccentDark = Color.FromHex("#1b1f2a");
    public static readonly Color Secondary = Color.FromHex("#2c3a55");
    public static readonly Color Good = Color.FromHex("#3fb06b");
    public static readonly Color Danger = Color.FromHex("#d64541");
    public static readonly Color Text = Color.FromHex("#f4f6fb");
    public static readonly Color MutedText = Color.FromHex("#aab4c8");
    public static readonly Color Gold = Color.FromHex("#ffc83d");
    /// <summary>The backdrop behind a prompt: dims the screen, keeps it readable.</summary>
    public static readonly Color Dim = Color.FromHex("#000000a0");

    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    public static SceneObject Canvas(GameScene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<UiElement>();
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty, invisible group that stretches over its parent.</summary>
    public static SceneObject Group(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Stretch();
        return obj;
    }

    // Every block is placed by an anchor on its parent, a size and an offset from the anchor; its
    // pivot, the point of it the offset moves, is the same point of the block as the anchor is of the
    // parent unless one is given.

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset = default, Color? color = null, float radius = 18f,
        Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, size, offset, pivot);
        obj.AddComponent(new UiImage { Color = color ?? PanelColor, CornerRadius = radius, BorderWidth = color == null ? 2f : 0f, BorderColor = PanelEdge.WithAlpha(0.55f) });
        return obj;
    }

    /// <summary>The box of a prompt: a panel that hides what is behind it completely.</summary>
    public static SceneObject PromptBox(SceneObject backdrop, Vector2 size)
    {
        var box = Panel(backdrop, "Box", Center, size);
        var image = box.GetComponent<UiImage>()!;
        image.Color = image.Color.WithAlpha(1f);
        if (InDrive(backdrop)) BesideTheTruck(box);
        return box;
    }

    /// <summary>A prompt: a dimmed backdrop over the page and a box with its title.</summary>
    public static (SceneObject Backdrop, SceneObject Box) Prompt(SceneObject parent, string name, Vector2 size, string title)
    {
        var backdrop = Backdrop(parent, name, Dim);
        var box = PromptBox(backdrop, size);
        Title(box, title);
        return (backdrop, box);
    }

    public static bool InDrive(SceneObject obj) => obj.Scene.Name is SceneNames.PlayOne or SceneNames.TestTrack;

    /// <summary>
    /// In a drive the chase camera holds the truck in the middle of the view: a box there would hide
    /// it, so prompts and pages stand to its right, no wider than the room there (a 16:9 window's
    /// right 45 %).
    /// </summary>
    public static void BesideTheTruck(SceneObject box, float scale = 1f)
    {
        var element = box.GetComponent<UiElement>()!;
        element.Place(Right, element.SizeDelta, new Vector2(-40, 0));
        box.Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>A full-window backdrop that also keeps clicks from reaching what is behind.</summary>
    public static SceneObject Backdrop(SceneObject parent, string name, Color color)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Stretch();
        obj.AddComponent(new UiImage { Color = color });
        return obj;
    }

    public static UiText Label(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 offset = default,
        TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, box, offset, pivot);
        return obj.AddComponent(new UiText { Text = text, FontSize = size, Alignment = align, Color = color ?? Text, Bold = bold });
    }

    public static UiText Title(SceneObject panel, string text) =>
        Label(panel, "Title", text, 34f, Top, new Vector2(560, 56), new Vector2(0, 14), bold: true, color: Accent);

    public enum Style { Primary, Secondary, Danger, Good }

    public static UiButton Button(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 offset, Action? onClick,
        Style style = Style.Primary, string? icon = null, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, size, offset, pivot);
        var (back, fore) = style switch
        {
            Style.Secondary => (Secondary, Text),
            Style.Danger => (Danger, Text),
            Style.Good => (Good, Text),
            _ => (Accent, AccentDark),
        };
        obj.AddComponent(new UiImage { Color = back, CornerRadius = Math.Min(size.Y / 2f, 16f) });
        var button = obj.AddComponent<UiButton>();
        if (onClick != null) button.AddListener(onClick);
        obj.AddComponent<ButtonFace>();
        if (icon != null && caption.Length == 0)
        {
            var iconObj = obj.CreateChild("Icon");
            iconObj.AddComponent<UiElement>().Stretch(size.Y * 0.2f, size.Y * 0.2f, size.Y * 0.2f, size.Y * 0.2f);
            iconObj.AddComponent(new UiImage { Icon = icon, Color = fore, RaycastTarget = false });
        }
        else if (icon != null)
        {
            var iconObj = obj.CreateChild("Icon");
            iconObj.AddComponent<UiElement>().Place(Left, new Vector2(size.Y * 0.6f, size.Y * 0.6f), new Vector2(size.Y * 0.25f, 0));
            iconObj.AddComponent(new UiImage { Icon = icon, Color = fore, RaycastTarget = false });
            var text = Label(obj, "Caption", caption, Math.Min(26f, size.Y * 0.45f), Center, size, new Vector2(size.Y * 0.3f, 0), color: fore, bold: true);
            text.Shadow = false;
        }
        else
        {
            var text = Label(obj, "Caption", caption, Math.Min(26f, size.Y * 0.45f), Center, size, color: fore, bold: true);
            text.Shadow = false;
        }
        return button;
    }

    public static UiSlider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset, float min, float max, float value, bool handle = true,
        Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, size, offset, pivot);
        obj.AddComponent(new UiImage { Color = Color.Clear });
        var slider = obj.AddComponent(new UiSlider { MinValue = min, MaxValue = max, ShowHandle = handle, Interactable = handle });
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    public static SceneObject Icon(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 size, Vector2 offset, Color color, Vector2? pivot = null)
    {
        var obj = parent.CreateChild(name);
        obj.AddComponent<UiElement>().Place(anchor, size, offset, pivot);
        obj.AddComponent(new UiImage { Icon = icon, Color = color, RaycastTarget = false });
        return obj;
    }

    /// <summary>A small round lamp on the HUD (indicators, head lights, engine).</summary>
    public static SceneObject Lamp(SceneObject parent, string name, string icon, Vector2 anchor, Vector2 offset, Color color) =>
        Icon(parent, name, icon, anchor, new Vector2(40, 40), offset, color);

    /// <summary>A sprite of one colour: a swatch, a mark that a state lights.</summary>
    public static Sprite SolidSprite(Color color, string name, int width = 4, int height = 4)
    {
        var texture = new Texture2D(width, height, name);
        texture.Fill(color);
        texture.Apply();
        return new Sprite(texture, name);
    }

    /// <summary>A coin and the player's gold, kept up to date.</summary>
    public static SceneObject GoldChip(SceneObject parent, string name, Vector2 anchor, Vector2 offset)
    {
        var (chip, amount) = CoinChip(parent, name, anchor, new Vector2(180, 44), offset, "Amount", 128f, "0");
        amount.Owner.AddComponent<GoldLabel>();
        return chip;
    }

    /// <summary>A gold pill with a coin and an amount beside it.</summary>
    public static (SceneObject Chip, UiText Amount) CoinChip(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset,
        string amountName, float amountWidth, string amount)
    {
        var chip = Panel(parent, name, anchor, size, offset, Gold.WithAlpha(0.16f), 22f);
        Icon(chip, "Coin", "coin", Left, new Vector2(32, 32), new Vector2(8, 0), Gold);
        return (chip, Label(chip, amountName, amount, 26f, Left, new Vector2(amountWidth, 40), new Vector2(48, 0), TextAnchor.MiddleLeft, Gold, bold: true));
    }
}

/// <summary>
/// Dims a button's caption and icon while it cannot be used; the renderer tints only the
/// button's own face, so the face and its labels would otherwise disagree.
/// </summary>
public sealed class ButtonFace : Component
{
    private UiButton? _button;
    private bool? _shownUsable;
    private readonly List<(UiText? Text, UiImage? Image, Color Color)> _parts = new();

    protected override void Update()
    {
        _button ??= GetComponent<UiButton>();
        if (_button == null) return;
        var usable = _button.IsInteractableInHierarchy;
        if (usable == _shownUsable) return;
        if (_shownUsable == null)
            foreach (var child in Transform.Children)
            {
                if (child.Owner.GetComponent<UiText>() is { } t) _parts.Add((t, null, t.Color));
                else if (child.Owner.GetComponent<UiImage>() is { } i) _parts.Add((null, i, i.Color));
            }
        _shownUsable = usable;
        foreach (var (text, image, color) in _parts)
        {
            var shown = usable ? color : color.WithAlpha(color.A * 0.45f);
            if (text != null) text.Color = shown;
            if (image != null) image.Color = shown;
        }
    }
}
