/*
 * Registers the templates the coin purchase popup is made from, guarding each name so that a
 * repeated call leaves an existing registration alone. The popup's builder lays out the panel,
 * pack offer and coin bar, and hands their parts to the popup component's fields. That component
 * later fills in texts and icon for the type being sold, so the values set here are only initial
 * ones.
 */
using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Frontend;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.PreBoosters;

/// <summary>The buy-more popup's templates: "More_PreBooster" and its flying icon.</summary>
internal static class MorePreBoosterPopupView
{
    private static readonly Color Navy = Color.Hex("#2D3A5A");

    public static void Register()
    {
        // The icon goes first because Build looks it up by name.
        if (!Templates.Contains(MorePreBoosterPopup.IconTemplateName))
            Templates.Register(MorePreBoosterPopup.IconTemplateName, root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(150, 150);
                // The flying icons must not catch taps meant for the buttons beneath them.
                root.AddComponent<Image>().RaycastTarget = false;
            });
        if (!Templates.Contains(MorePreBoosterPopup.TemplateName)) Templates.Register(MorePreBoosterPopup.TemplateName, Build);
    }

    private static void Build(GameObject root)
    {
        var popup = root.AddComponent<MorePreBoosterPopup>();
        // ShowClass replaces this title, for example with "UFO" for ClearLine.
        var view = PopupLayout.Build(root, popup, "Extra Time", new Vector2(880, 1080), closeButton: true);
        popup._titleText = view.Title;
        popup.closeButton = view.Close;
        popup._preBoosterIconImageTemplate = Templates.Get(MorePreBoosterPopup.IconTemplateName);
        var offer = PopupLayout.PackOffer(popup, view, Sprites.White, Navy);
        popup._preBoosterIcon = offer.Icon;
        popup._amountText = offer.Count;
        popup._descriptionText = offer.Description;
        popup._costText = offer.Price;
        popup.buyButton = offer.Buy;

        // the coin bar: the balance, a tap goes to buy coins
        var bar = GameUi.Image(view.Panel, "Money Bar", Sprites.Panel(Navy, Color.Hex("#1E2A48"), 36f, 4f), null, sliced: true);
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(130, 60), new Vector2(240, 80));
        PreBoosterPopupView.Icon(bar.RectTransform, "Coin", GameIcons.Icon("coin"), new Vector2(-80, 0), new Vector2(70, 70));
        var money = GameUi.Text(bar.RectTransform, "Coins", "0", 44, Color.White);
        // Centred at 30 and 150 wide, the text starts at -45, just where the coin ends (-80 + 35).
        money.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, 0), new Vector2(150, 70));
        popup._moneyText = money;
        var barButton = bar.GameObject.AddComponent<Button>();
        barButton.TargetGraphic = bar;
        popup.moneyBarButton = barButton;

        // Comes last, since it binds the three button fields assigned above.
        popup.BindButtons();
    }
}
