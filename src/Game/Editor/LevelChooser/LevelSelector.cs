using System.Globalization;
using Skelvane.Engine;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Editor;

/// <summary>
/// The developers' level chooser, a popup of the game scene that exists only in development mode: every level file
/// there is, in number order, each marked by whether it is in the base order and the loop order; a field filters
/// them by a typed number, and a click plays that level at once (<see cref="LevelSelectorItem"/>).
/// </summary>
public sealed class LevelSelector : Popup<LevelSelector>
{
    public const string TemplateName = "LevelSelector";
    public const float BackgroundAlpha = 0.7f;
    public const float BackgroundFade = 0.2f;

    public readonly List<LevelSelectorItem> _items = [];
    public InputField? _inputField;

    /// <summary>The full-screen background, faded in behind the panel.</summary>
    public Image? bgr;

    /// <summary>Where the entries go.</summary>
    public RectTransform? contents;

    public Template? levelSelectorItemTemplate;

    public Button? closeButton;

    /// <summary>Opens the chooser; nothing happens unless the running level's tuning record is in development mode.</summary>
    public static LevelSelector? Show()
    {
        if (!Level.GameConfig.OnDevelopmentMode) return null;
        LevelSelectorContent.Register();
        return Open(TemplateName, PopupOptions.Standard, p => p.Fill());
    }

    /// <summary>The chooser's close control.</summary>
    public void hideClass() => Hide();

    private void Fill()
    {
        Bind(closeButton, hideClass);
        _inputField?.OnValueChanged.AddListener(Filter);
        if (bgr != null)
        {
            var back = bgr;
            back.Color = Color.Black.WithAlpha(0f);
            Tweens.To(() => back.Color.A, a => back.Color = back.Color.WithAlpha(a), BackgroundAlpha, BackgroundFade)
                .SetEase(Ease.Linear).SetUpdate(TweenUpdate.Unscaled).SetTarget(this);
        }
        if (contents == null || levelSelectorItemTemplate == null) return;
        foreach (int id in LevelResources.Numbers())
        {
            var item = levelSelectorItemTemplate.Instantiate(contents.Transform).GetComponent<LevelSelectorItem>();
            if (item == null) continue;
            _items.Add(item);
            item.Init(id);
        }
    }

    /// <summary>Shows the entries whose number, written out, holds the text typed (every entry for an empty text).</summary>
    public void Filter(string text)
    {
        foreach (var item in _items) item.GameObject.SetActive(false);
        text ??= "";
        foreach (var item in _items)
            if (item.index.ToString(CultureInfo.InvariantCulture).Contains(text, StringComparison.Ordinal)) item.GameObject.SetActive(true);
    }

    /// <summary>An entry was chosen: the scene reloads, the chooser counts as closed and leaves its locks to the reload.</summary>
    internal void Chosen() => MarkClosed();
}
