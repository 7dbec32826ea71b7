using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Systems.Shop;

/// <summary>The sprites of the shop's icon folder ("IconSprites/{name}"), by name: the game's painted icons the catalogue names.</summary>
public static class ShopIcons
{
    public static readonly IReadOnlyList<string> Names =
    [
        "coin", "heart", "infinity", "magnet", "propeller", "timefreeze", "star", "gift",
        .. GameIcons.ShopNames,
    ];

    /// <summary>The icons of a folder by short name; only the shop's icon folder holds any.</summary>
    public static IEnumerable<(string name, Sprite sprite)> InFolder(string folder)
    {
        if (folder != ShopController.IconSprites) yield break;
        foreach (var name in Names.Distinct()) yield return (name, GameIcons.Icon(name));
    }
}

/// <summary>The size each screen template's root is built with, read by the sections that size themselves from their cards.</summary>
public static class ShopTemplateSizes
{
    private static readonly Dictionary<string, Vector2> Sizes = new(StringComparer.Ordinal);

    public static void Set(string templatePath, Vector2 size) => Sizes[templatePath] = size;

    public static Vector2 Of(string templatePath)
    {
        if (Sizes.TryGetValue(templatePath, out var size)) return size;
        Log.Warning($"[MORV][IAP] The size of the shop template {templatePath} is not known; it counts as 0 × 0.");
        return Vector2.Zero;
    }

    /// <summary>Registers a template whose root is a rectangle of <paramref name="size"/>.</summary>
    public static Template Register(string path, Vector2 size, Action<GameObject, RectTransform> build)
    {
        Set(path, size);
        return Templates.Register(path, root =>
        {
            var rect = root.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            build(root, rect);
        });
    }
}
