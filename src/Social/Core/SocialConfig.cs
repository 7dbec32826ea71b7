using OrvastiSocial.Transport;

namespace OrvastiSocial;

/// <summary>A session's configuration: which of the two endpoint tables its requests use.</summary>
public sealed class SocialConfig
{
#pragma warning disable IDE1006
    public OrvastiEnvironment orvastiEnvironment;
#pragma warning restore IDE1006

    public SocialConfig(OrvastiEnvironment environment) => orvastiEnvironment = environment;
}

/// <summary>Sort keys the service knows for lists.</summary>
public static class Filter
{
    public const string ByDate = "date";
    public const string ByName = "name";
}
