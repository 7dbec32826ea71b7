using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;
using Skelvane.Game.Puzzle;

namespace Skelvane.Game.Frontend;

/// <summary>The parts of a pack offer built by <see cref="PopupLayout.PackOffer"/>.</summary>
public readonly record struct PackOfferView(Image Icon, Label Count, Label Description, Button Buy, Label Price);

/// <summary>The parts of a popup built by <see cref="PopupLayout.Build"/>.</summary>
public readonly record struct PopupView(RectTransform Panel, RectTransform Content, Label Title, Button? Close);

/// <summary>
/// The one look of the game's code-built popup templates: a canvas over the game, a dim backdrop that swallows
/// presses, and the inner panel (<see cref="Popup.insideBgr"/>) with its card, its title plate, the light content
/// area and an optional close button. Every themed part goes into the popup's lists, so <see cref="PopupColor"/>
/// recolours it for the level's type; built, it wears the default (blue) variant.
/// </summary>
public static class PopupLayout
{
    public static readonly Color Backdrop = new(0.04f, 0.07f, 0.16f, 0.62f);
    public static readonly Color BodyText = Color.Hex("#2D3A5A");
    public static readonly Color Green = Color.Hex("#5AD35A");
    public static readonly Color GreenEdge = Color.Hex("#2F9E3A");

    private static readonly TextStyle DefaultStyle = UıConfig.CreateDefault().popUpTextFontBlue;

    /// <summary>Builds the popup's frame on the template's root; the class fills <see cref="PopupView.Content"/>.</summary>
    public static PopupView Build(GameObject root, Popup popup, string title, Vector2 size, bool closeButton)
    {
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = GameUi.PopupOrder;
        root.AddComponent<CanvasScaler>();
        var rootRect = canvas.RectTransform;

        var backdrop = GameUi.Image(rootRect, "Backdrop", Sprites.White, Backdrop);
        backdrop.RectTransform.Stretch();

        var panel = UI.Create("Inside", rootRect);
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 40), size);
        popup.insideBgr = panel;

        var shadow = GameUi.Image(panel, "Shadow", Sprites.Panel(Color.White, Color.White, 46f, 1f, sheen: false), new Color(0f, 0f, 0f, 0.28f), sliced: true);
        shadow.RectTransform.Stretch(-6, -22, -6, 6);
        shadow.RaycastTarget = false;
        var card = Themed(panel, "Card", "popup/main/blue", popup.mainImages);
        card.RectTransform.Stretch();

        var inner = Themed(panel, "Content", "popup/border_in/blue", popup.borderInImages);
        inner.RectTransform.Stretch(34, 230, 34, 116);

        var plate = Themed(panel, "Title Plate", "popup/border_text/blue", popup.borderTextImages);
        plate.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -8), new Vector2(MathF.Min(size.X - (closeButton ? 300 : 120), 720), 150));
        var head = GameUi.Text(plate.RectTransform, "Title", title, 76, Color.White);
        head.RectTransform.Stretch(24, 18, 24, 8);
        head.AutoSize = true;
        Style(head);
        popup.texts.Add(head);

        Button? close = null;
        if (closeButton)
        {
            var frame = Themed(panel, "Close", "popup/border_button/blue", popup.borderButtonImages);
            frame.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f), new Vector2(-24, -24), new Vector2(124, 124));
            close = frame.GameObject.AddComponent<Button>();
            close.TargetGraphic = frame;
            var x = GameUi.Image(frame.RectTransform, "Icon", GameIcons.Icon("close"));
            x.RectTransform.Stretch(14, 20, 14, 10);
            x.RaycastTarget = false;
        }
        return new PopupView(panel, inner.RectTransform, head, close);
    }

    /// <summary>A card inside the content area (the theme's inner card).</summary>
    public static Image Card(Popup popup, RectTransform parent, string name) =>
        Themed(parent, name, "popup/border_in_with_popup_in/blue", popup.borderInWithPopupInImages);

    /// <summary>The usual content: a card filling the content area with a big icon and a line of text below it.</summary>
    public static (Image icon, Label message) IconCard(Popup popup, PopupView view, Sprite icon, float iconSize, string text, float textSize)
    {
        var card = Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(40, 40, 40, 40);
        var art = GameUi.Image(card.RectTransform, "Icon", icon);
        art.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 58), new Vector2(iconSize, iconSize));
        art.RaycastTarget = false;
        var message = Body(card.RectTransform, "Message", text, textSize);
        message.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(-60, 136));
        return (art, message);
    }

    /// <summary>
    /// A pack sold for coins: a card with the item's big icon, its count ("x3") and a description, and the green buy
    /// button with a coin and the price.
    /// </summary>
    public static PackOfferView PackOffer(Popup popup, PopupView view, Sprite icon, Color countOutline)
    {
        var card = Card(popup, view.Content, "Card");
        card.RectTransform.Stretch(40, 40, 40, 40);
        var art = GameUi.Image(card.RectTransform, "Icon", icon);
        art.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 110), new Vector2(250, 250));
        art.RaycastTarget = false;
        var count = GameUi.Text(card.RectTransform, "Count", "x3", 84, Color.White);
        count.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(140, 20), new Vector2(180, 100));
        count.OutlineColor = countOutline;
        count.OutlineWidth = 5f;
        var text = Body(card.RectTransform, "Description", "", 50);
        text.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-60, 170));

        var buy = Button(popup, view.Panel, "Buy", "", primary: true);
        var face = buy.GameObject.Rect()!;
        var coin = GameUi.Image(face, "Coin", GameIcons.Icon("coin"));
        coin.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(-90, 6), new Vector2(100, 100));
        coin.RaycastTarget = false;
        var price = GameUi.Text(face, "Price", "900", 72, Color.White);
        price.RectTransform.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 6), new Vector2(220, 110));
        price.OutlineColor = GreenEdge;
        price.OutlineWidth = 4f;
        return new PackOfferView(art, count, text, buy, price);
    }

    /// <summary>A line of body text.</summary>
    public static Label Body(RectTransform parent, string name, string text, float size = 58f)
    {
        var label = GameUi.Text(parent, name, text, size, BodyText);
        label.Wrap = true;
        return label;
    }

    /// <summary>
    /// A button of the panel's bottom row, <paramref name="x"/> from the centre: the main action in green, any
    /// other in the theme's colour. The popup binds its action (<c>Bind</c>).
    /// </summary>
    public static Button Button(Popup popup, RectTransform panel, string name, string label, bool primary, float x = 0f, float width = 540f)
    {
        var image = primary
            ? GameUi.Image(panel, name, Sprites.Panel(Green, GreenEdge, 44f, 6f, 14f), null, sliced: true)
            : Themed(panel, name, "popup/border_button/blue", popup.borderButtonImages);
        image.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 48), new Vector2(width, 160));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var text = GameUi.Text(image.RectTransform, "Label", label, 66, Color.White);
        text.RectTransform.Stretch(16, 18, 16, 4);
        text.AutoSize = true;
        if (primary)
        {
            text.OutlineColor = GreenEdge;
            text.OutlineWidth = 4f;
        }
        else
        {
            Style(text);
            popup.texts.Add(text);
        }
        return button;
    }

    private static Image Themed(RectTransform parent, string name, string sprite, List<Image> list)
    {
        var image = GameUi.Image(parent, name, ThemeSprites.Get(sprite) ?? Sprites.White, null, sliced: true);
        list.Add(image);
        return image;
    }

    private static void Style(Label label) => DefaultStyle.ApplyTo(label);
}
