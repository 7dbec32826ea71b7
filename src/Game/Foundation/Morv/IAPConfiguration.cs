using Skelvane.Game.Platform;

namespace Skelvane.Game.Foundation.Morv;

/// <summary>The products the purchase module registers ("MorvConfigs/IAPConfiguration").</summary>
public sealed class IAPConfiguration
{
    public const string ResourcePath = "MorvConfigs/IAPConfiguration";

    /// <summary>Register every product as consumable (store testing).</summary>
    public bool DebugConsume;
    public IAPProduct[] IOSProducts = [];
    public IAPProduct[] AndroidProducts = [];
    /// <summary>A pending screen to show instead of the module's own; empty for none.</summary>
    public TemplateRef? PendingScreenOverride;
}

public sealed class IAPProduct
{
    /// <summary>For authors only.</summary>
    public string ProductName = "";
    /// <summary>The store product id ("com.morvgames.skelvane.no_ads").</summary>
    public string ProductID = "";
    public ProductKind Type;
}
