using System.Globalization;
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// One row of an elevator's queue panel: a queued settler's order number, colour (with its star), key, hammer,
/// scissors, bomb timer and bonus time, each changed by its button, and a delete button. Dragged up or down by its
/// <see cref="DragController"/>; written as the settler record of its place in the queue.
/// </summary>
public sealed class ElevatorSettler : Behaviour
{
    public const float Width = EditorElevator.PanelWidth - 10f;
    public const float Height = 26f;

    public EditorElevator? EditorElevator;
    public int ColorId;

    /// <summary>The row's place in the queue, from 1.</summary>
    public int OrderId;
    public Label? Order;

    public bool HasKey;
    public int KeyColorId = -1;
    public int HammerColorId = -1;
    public int ScissorsColorId = -1;
    public int bombTimer;
    public int extraTimer;

    public Image? ColorImage, Star, KeyImage, KeyColor, HammerImage, ScissorsImage, NoBomb, NoExtraTime;
    public InputField? BombTimer, ExtraTimer;
    public Button? KeyButton, HammerButton, ScissorsButton, DelButton, BombButton, ExtraTimeButton;

    private bool _bound;

    /// <summary>Sets the row up: its colour and order, and from a settler record its key, hammer and scissors; the bomb and bonus time from their values.</summary>
    public void Init(int colorId, int orderId, int _bombTimer, EditorElevator elevator, SettlerConfig? settler, int _extraTimer)
    {
        if (!_bound)
        {
            _bound = true;
            KeyButton?.OnClick.AddListener(ToggleKey);
            DelButton?.OnClick.AddListener(DelSettler);
            BombButton?.OnClick.AddListener(ToggleBomb);
            ExtraTimeButton?.OnClick.AddListener(ToggleExtraTime);
            HammerButton?.OnClick.AddListener(ToggleHammer);
            ScissorsButton?.OnClick.AddListener(ToggleScissors);
            BombTimer?.OnEndEdit.AddListener(_ => SetBombTimer());
            ExtraTimer?.OnEndEdit.AddListener(_ => SetExtraTimer());
        }
        EditorElevator = elevator;
        ColorId = colorId;
        if (ColorImage != null) ColorImage.Sprite = EditorContent.Swatch(colorId);
        if (Star != null) Star.Enabled = colorId > 9;
        SetOrder(orderId);

        if (settler != null)
        {
            var key = settler.LockNKeyConfig;
            HasKey = key != null && key.Type == LockNKeyConfig.KeyType;
            if (key != null && key.ColorId != -1)
            {
                KeyColorId = key.ColorId;
                ShowChip(KeyColor, KeyColorId);
            }
            if (KeyImage != null) KeyImage.Enabled = HasKey;
            if (settler.HammerColorIndex is int hammer)
            {
                HammerColorId = hammer % LevelConfigExtensions.ColorCount;
                ShowChip(HammerImage, HammerColorId);
            }
            if (settler.ScissorsColorIndex is int scissors)
            {
                ScissorsColorId = scissors % LevelConfigExtensions.ColorCount;
                ShowChip(ScissorsImage, ScissorsColorId);
            }
        }

        BombTimer?.SetTextWithoutNotify(_bombTimer.ToString(CultureInfo.InvariantCulture));
        bombTimer = _bombTimer;
        if (NoBomb != null) NoBomb.Enabled = bombTimer <= 0;
        ExtraTimer?.SetTextWithoutNotify(_extraTimer.ToString(CultureInfo.InvariantCulture));
        extraTimer = _extraTimer;
        if (NoExtraTime != null) NoExtraTime.Enabled = extraTimer <= 0;
    }

    /// <summary>The row's place in the queue and its number.</summary>
    public void SetOrder(int orderId)
    {
        OrderId = orderId;
        if (Order != null) Order.Text = orderId.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A colour chip shown in a colour, or hidden for none (a negative colour).</summary>
    private static void ShowChip(Image? image, int color)
    {
        if (image == null) return;
        image.Enabled = color >= 0;
        if (color >= 0) image.Sprite = EditorContent.Swatch(color);
    }

    // ---- the row's controls ----

    public void ToggleKey()
    {
        if (HasKey)
        {
            HasKey = false;
            KeyColorId = -1;
        }
        else
        {
            HasKey = true;
            KeyColorId = EditorScript.CurrentBaseColor;
        }
        if (KeyImage != null) KeyImage.Enabled = HasKey;
        ShowChip(KeyColor, KeyColorId);
    }

    public void ToggleHammer()
    {
        HammerColorId = HammerColorId >= 0 ? -1 : EditorScript.CurrentBaseColor;
        ShowChip(HammerImage, HammerColorId);
    }

    public void ToggleScissors()
    {
        ScissorsColorId = ScissorsColorId >= 0 ? -1 : EditorScript.CurrentBaseColor;
        ShowChip(ScissorsImage, ScissorsColorId);
    }

    /// <summary>A bomb of the field's seconds, or none again; a field that is no whole number changes nothing (an error line).</summary>
    public void ToggleBomb() => Toggle(ref bombTimer, BombTimer, NoBomb, "bomb timer");

    /// <summary>Bonus seconds of the field, or none again; a field that is no whole number changes nothing (an error line).</summary>
    public void ToggleExtraTime() => Toggle(ref extraTimer, ExtraTimer, NoExtraTime, "bonus time");

    /// <summary>The bomb field was edited: a row with a bomb takes its seconds.</summary>
    public void SetBombTimer() => Set(ref bombTimer, BombTimer, NoBomb, "bomb timer");

    /// <summary>The bonus time field was edited: a row with bonus time takes its seconds.</summary>
    public void SetExtraTimer() => Set(ref extraTimer, ExtraTimer, NoExtraTime, "bonus time");

    // the crossed-out marker shows exactly while the row has none
    private static void Toggle(ref int seconds, InputField? field, Image? none, string what)
    {
        bool had = seconds > 0;
        if (had) seconds = 0;
        else if (ReadField(field, what, out int read)) seconds = read;
        else return;
        if (none != null) none.Enabled = had;
    }

    private static void Set(ref int seconds, InputField? field, Image? none, string what)
    {
        if (none != null && none.Enabled) return;
        if (ReadField(field, what, out int read)) seconds = read;
        else field?.SetTextWithoutNotify(seconds.ToString(CultureInfo.InvariantCulture));
    }

    private static bool ReadField(InputField? field, string what, out int value)
    {
        var text = field?.Text ?? "";
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            Log.Error($"[Editor] The {what} \"{text}\" is not a whole number; the queue row keeps its values.");
            return false;
        }
        if (value > 0) return true;
        // none is 0 seconds: taken, the row would show one that the level never gets
        Log.Warning($"[Editor] The {what} {text} is no time above 0 seconds; the queue row keeps its values.");
        return false;
    }

    /// <summary>Deletes the row; its elevator renumbers the queue at the end of the frame.</summary>
    public void DelSettler()
    {
        Destroy(GameObject);
        // a row of a closed panel never woke, and hears nothing of its own end
        EditorElevator?.UpdateSettlerList();
    }

    protected override void OnDestroy() => EditorElevator?.UpdateSettlerList();

    /// <summary>The settler record of this row in the elevator at <paramref name="gridPos"/>.</summary>
    public SettlerConfig GetSettlerConfig(Vector2Int gridPos) => new()
    {
        GridPos = gridPos,
        ColorIndex = ColorId,
        BombTimer = bombTimer,
        LockNKeyConfig = new LockNKeyConfig(HasKey ? LockNKeyConfig.KeyType : LockNKeyConfig.NoneType, KeyColorId),
        ScissorsColorIndex = ScissorsColorId,
        HammerColorIndex = HammerColorId,
        ExtraTime = extraTimer,
    };

    // ---- template ----

    /// <summary>
    /// The row's template, left to right: a grip, the order number, the colour chip (with its star), the key,
    /// hammer and scissors buttons (a chip of their colour when set), the bomb and bonus time buttons (crossed out
    /// while none) each with its seconds, and the delete button.
    /// </summary>
    internal static void Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(5f + Width / 2f, -Height / 2f), new Vector2(Width, Height));
        var back = root.AddComponent<Image>();
        back.Sprite = Sprites.Panel(Color.White, EditorUi.PanelEdge, 5f, 1.5f, sheen: false);
        back.Type = ImageType.Sliced;
        var row = root.AddComponent<ElevatorSettler>();
        root.AddComponent<DragController>();

        float x = 3f;
        RectTransform Slot(string name, float width)
        {
            var r = UI.Create(name, rect);
            r.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(x, 0f), new Vector2(width, 22f));
            x += width + 3f;
            return r;
        }
        Button Square(string name, string glyph, out RectTransform slot)
        {
            slot = Slot(name, 24f);
            var img = slot.GameObject.AddComponent<Image>();
            img.Sprite = Sprites.Panel(Color.Hex("E8EEF8"), Color.Hex("B9C6DD"), 5f, 1.5f, sheen: false);
            img.Type = ImageType.Sliced;
            var b = slot.GameObject.AddComponent<Button>();
            b.TargetGraphic = img;
            Glyph(slot, "Glyph", EditorContent.Icon(glyph), 18f);
            return b;
        }
        InputField Seconds(string name)
        {
            var f = EditorUi.Field(Slot(name, 32f), name, "0");
            f.Rect()!.Stretch();
            f.TextComponent!.FontSize = 13f;
            return f;
        }

        Glyph(Slot("Grip", 10f), "Grip", EditorContent.Icon("grip"), 12f);
        var order = row.Order = EditorUi.Text(Slot("Order", 16f), "Order", "1", 13f, EditorUi.Ink, TextAnchor.MiddleCenter);
        order.RectTransform.Stretch();
        var colour = Slot("Colour", 22f);
        row.ColorImage = Glyph(colour, "Chip", EditorContent.ColorSprite(0), 22f);
        row.Star = Glyph(colour, "Star", EditorContent.Icon("star"), 12f, Corner);
        row.Star.Enabled = false;

        row.KeyButton = Square("Key", "key", out var key);
        // the key's outline shows what the button is; the key itself shows while the settler carries one
        key.Transform.GetChild(0).GetComponent<Image>()!.Color = Color.White.WithAlpha(0.3f);
        row.KeyImage = Glyph(key, "KeyImage", EditorContent.Icon("key"), 18f);
        row.KeyImage.Enabled = false;
        row.KeyColor = Chip(key);
        row.HammerButton = Square("Hammer", "hammer", out var hammer);
        row.HammerImage = Chip(hammer);
        row.ScissorsButton = Square("Scissors", "scissors", out var scissors);
        row.ScissorsImage = Chip(scissors);

        row.BombButton = Square("Bomb", "bomb", out var bomb);
        row.NoBomb = Glyph(bomb, "NoBomb", EditorContent.Icon("cross"), 20f);
        row.BombTimer = Seconds("BombTimer");
        row.ExtraTimeButton = Square("ExtraTime", "clock", out var extra);
        row.NoExtraTime = Glyph(extra, "NoExtraTime", EditorContent.Icon("cross"), 20f);
        row.ExtraTimer = Seconds("ExtraTimer");

        row.DelButton = Square("Delete", "close", out _);
    }

    private static readonly Vector2 Corner = new(1f, 1f);
    private static readonly Vector2 LowCorner = new(1f, 0f);

    /// <summary>An image that takes no clicks, <paramref name="size"/> square, in the middle of its parent or at one of its corners.</summary>
    private static Image Glyph(RectTransform parent, string name, Sprite sprite, float size, Vector2? corner = null)
    {
        var i = EditorUi.Image(parent, name, sprite);
        var a = corner ?? new Vector2(0.5f);
        var at = corner == null ? Vector2.Zero : new Vector2(2f, corner.Value.Y > 0.5f ? 2f : -2f);
        i.RectTransform.Set(a, a, a, at, new Vector2(size, size));
        i.RaycastTarget = false;
        return i;
    }

    /// <summary>The chip of a button's colour in its lower right corner, hidden until it has one.</summary>
    private static Image Chip(RectTransform parent)
    {
        var chip = Glyph(parent, "Colour", EditorContent.ColorSprite(0), 12f, LowCorner);
        chip.Enabled = false;
        return chip;
    }
}
