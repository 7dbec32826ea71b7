/*
 * Holds the settings MorvCore loads at start-up; the field initializers are the defaults, and
 * Normalize runs on a loaded asset before the statics hand it out.
 */
namespace Skelvane.Game.Foundation.Morv;

/// <summary>The SDK's application configuration ("MorvConfigs/AppConfiguration").</summary>
public sealed class MorvAppConfiguration
{
    public const string ResourcePath = "MorvConfigs/AppConfiguration";
    public const string DefaultATTPromptText = "Your data will be used to deliver personalized ads to you.";

    public Environment Environment = Environment.Production;
    public string IosPrePermissionText = "";
    public string AndroidPrePermissionText = "";
    public string ATTPromptText = DefaultATTPromptText;
    public bool ShowPrePermissionPopup;
    public bool UseConsentFlow = true;

    /// <summary>Hand-written assets may leave texts out.</summary>
    internal MorvAppConfiguration Normalize()
    {
        // Loading can overwrite an initializer with null although the fields are declared
        // non-null; an empty text is left as it is.
        IosPrePermissionText ??= "";
        AndroidPrePermissionText ??= "";
        ATTPromptText ??= DefaultATTPromptText;
        return this;
    }
}
