using System.Numerics;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>One button of the pole panel: a pole slot of the open cell, lit in its pole's colour while the slot holds one.</summary>
public sealed class UIPole : Behaviour
{
    public Image? poleImage;
    public Button? poleButton;
    public EditorPoleController? Controller;
    public int PoleIndex;

    /// <summary>The slot holds a pole.</summary>
    public bool IsPoleActive { get; private set; }

    private bool _bound;

    /// <summary>Lit in a colour (its plain colour for a star), the slot taken.</summary>
    public void Init(int colorId)
    {
        Init();
        if (poleImage != null) poleImage.Sprite = EditorContent.Swatch(colorId);
        IsPoleActive = true;
    }

    /// <summary>The plain white button of a free slot.</summary>
    public void Reset()
    {
        Init();
        if (poleImage != null) poleImage.Sprite = EditorScript.Instance?.WhiteSprite ?? EditorContent.WhiteChip;
        IsPoleActive = false;
    }

    /// <summary>The button's click: the slot takes a pole of the current colour, or gives its pole up.</summary>
    public void TogglePole()
    {
        IsPoleActive = !IsPoleActive;
        if (poleImage != null)
            poleImage.Sprite = IsPoleActive ? EditorContent.Swatch(EditorScript.Instance?.CurrentColorIndex ?? 0) : EditorScript.Instance?.WhiteSprite ?? EditorContent.WhiteChip;
        Controller?.PoleSwitched(this, IsPoleActive);
    }

    /// <summary>Fills a missing image, button or panel from the button's own object and its parents.</summary>
    public void Init()
    {
        poleImage ??= GetComponent<Image>();
        poleButton ??= GetComponent<Button>();
        Controller ??= GetComponentInParent<EditorPoleController>(true);
    }

    protected override void Start()
    {
        Init();
        if (_bound || poleButton == null) return;
        _bound = true;
        poleButton.OnClick.AddListener(TogglePole);
    }

    /// <summary>The pole button's template: a round chip, white while its slot is free.</summary>
    internal static void Build(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Size, Size);
        var img = root.AddComponent<Image>();
        img.Sprite = EditorContent.WhiteChip;
        var button = root.AddComponent<Button>();
        button.TargetGraphic = img;
        var pole = root.AddComponent<UIPole>();
        pole.poleImage = img;
        pole.poleButton = button;
    }

    /// <summary>Window pixels across a pole button.</summary>
    public const float Size = 26f;
}
