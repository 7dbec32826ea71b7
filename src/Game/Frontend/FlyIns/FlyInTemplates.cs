using System.Numerics;
using Skelvane.Engine;
using Skelvane.Game.Foundation;

namespace Skelvane.Game.Frontend;

/// <summary>
/// What the fly-ins are made of: the coin and the heart, the booster icons, the season-pass token, the sparkle on the
/// play button and the token's hit. Each is registered only when nothing else brought one under its name.
/// </summary>
public static class FlyInTemplates
{
    public const string Coin = "UI/MorvCoin";
    public const string Heart = "UI/Heart";
    public const string Sparkle = "Particles/Sparkle";
    public const string SeasonPassToken = "UI/SeasonPassToken";
    public const string TokenHit = "Particles/TokenHit";
    public const string Magnet = "Boosters/Magnet3D";
    public const string Propeller = "Boosters/Propeller3D";
    public const string TimeFreeze = "Boosters/TimeFreeze3D";

    public static void Register()
    {
        Icon(Coin, "coin", 120f);
        Icon(Heart, "heart", 120f);
        Icon(SeasonPassToken, "star", 110f);
        Icon(Magnet, "magnet", 150f);
        Icon(Propeller, "propeller", 150f);
        Icon(TimeFreeze, "timefreeze", 150f);
        Burst(Sparkle, Color.Hex("#FFE58A"));
        Burst(TokenHit, Color.Hex("#FFD23F"));
    }

    private static void Icon(string path, string icon, float size)
    {
        if (Templates.Contains(path)) return;
        Templates.Register(path, root =>
        {
            root.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
            var image = root.AddComponent<Image>();
            image.Sprite = GameIcons.Icon(icon);
            image.RaycastTarget = false;
        });
    }

    private static void Burst(string path, Color color)
    {
        if (Templates.Contains(path)) return;
        Templates.Register(path, root =>
        {
            var ps = ParticlePresets.Burst(root.AddComponent<ParticleSystem>(), color, 14);
            ps.PlayOnAwake = false;
            ps.StopAction = ParticleStopAction.Destroy;
            ps.StartSpeed = new(0.8f, 1.6f);
            ps.StartSize = new(0.05f, 0.12f);
        });
    }
}
