namespace Skelvane.Game.Editor;

/// <summary>The group an option is listed under in the debug panel.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class OptionCategoryAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>Where an option stands within its group: lower first; options without one follow in declaration order.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class OptionSortAttribute(int value) : Attribute
{
    public int Value { get; } = value;
}

/// <summary>The numbers the panel lets a tester enter for a number option: whatever is typed is brought into the range.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OptionRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = Math.Min(min, max);
    public double Max { get; } = Math.Max(min, max);
}

/// <summary>The name the panel shows instead of the member's own.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
public sealed class OptionNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
