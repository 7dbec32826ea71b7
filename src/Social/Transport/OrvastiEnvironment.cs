namespace OrvastiSocial.Transport;

/// <summary>Which of the publisher's back ends a session talks to.</summary>
public enum OrvastiEnvironment
{
    Development = 0,
    Production = 1,
}
