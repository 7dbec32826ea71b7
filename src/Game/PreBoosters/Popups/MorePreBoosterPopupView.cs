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
        if (!Templates.Contains(MorePreBoosterPopup.IconTemplateName))
            Templates.Register(MorePreBoosterPopup.IconTemplateName, root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(150, 150);
                root.AddComponent<Image>().RaycastTarget = false;
            });
        if (!Templates.Contains(MorePreBoosterPopup.TemplateName)) Templates.Register(MorePreBoosterPopup.TemplateName, Build);
    }

    private static void Build(GameObject root)
    {
        var popup = root.AddComponent<MorePreBoosterPopup>();
        var view = PopupLayout.Build(root, popup, "Extra Time", new Vector2(880, 1080), closeButton: true);
        popup._titleText = view.Title;
        popup.closeButton = view.Close;
        popup._preBoosterIconImageTemplate = Templates.Get(MorePreBoosterPopup.IconTemplateName);
        var card = PopupLayout.Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(40, 40, 40, 40);
        var icon = PreBoosterPopupView.Icon(card.RectTransform, "Icon", null, new Vector2(0, 110), new Vector2(250, 250));
        popup._preBoosterIcon = icon;
        var amount = GameUi.Text(card.RectTransform, "Amount", "x3", 84, Color.White);
        amount.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150, 20), new Vector2(180, 100));
        amount.OutlineColor = Navy;
        amount.OutlineWidth = 5f;
        popup._amountText = amount;
        var text = PopupLayout.Body(card.RectTransform, "Description", "", 50);
        text.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-60, 170));
        popup._descriptionText = text;

        // the coin bar: the balance, a tap goes to buy coins
        var bar = GameUi.Image(view.Panel, "Money Bar", Sprites.Panel(Navy, Color.Hex("#1E2A48"), 36f, 4f), null, sliced: true);
        bar.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(130, 60), new Vector2(240, 80));
        PreBoosterPopupView.Icon(bar.RectTransform, "Coin", GameIcons.Icon("coin"), new Vector2(-80, 0), new Vector2(70, 70));
        var money = GameUi.Text(bar.RectTransform, "Coins", "0", 44, Color.White);
        money.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(30, 0), new Vector2(150, 70));
        popup._moneyText = money;
        var barButton = bar.GameObject.AddComponent<Button>();
        barButton.TargetGraphic = bar;
        popup.moneyBarButton = barButton;

        var buy = PopupLayout.Button(popup, view.Panel, "Buy", "", primary: true);
        var face = buy.GameObject.Rect()!;
        var coin = PreBoosterPopupView.Icon(face, "Coin", GameIcons.Icon("coin"), new Vector2(-90, 6), new Vector2(100, 100));
        coin.RaycastTarget = false;
        var price = GameUi.Text(face, "Price", "0", 72, Color.White);
        price.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 6), new Vector2(220, 110));
        price.OutlineColor = PopupLayout.GreenEdge;
        price.OutlineWidth = 4f;
        popup._costText = price;
        popup.buyButton = buy;
        popup.BindButtons();
    }
}
