using System.Globalization;
using System.Reflection;
using Skelvane.Engine;

namespace Skelvane.Game.Editor;

/// <summary>How the panel shows an option: a value it can change, a value it only shows, or a button.</summary>
public enum OptionKind { Value, Shown, Button }

/// <summary>
/// One member of an options object as the debug panel lists it: a public property (editable when it has a public
/// setter) or a public method without arguments. Reads, writes and presses are guarded: what a member throws is
/// logged with the option's name and the panel goes on.
/// </summary>
public sealed class Option
{
    public const string LogTag = "[DebugPanel]";

    private readonly PropertyInfo? _property;
    private readonly MethodInfo? _method;

    private Option(object target, MemberInfo member, OptionKind kind, int order)
    {
        Target = target;
        Name = member.Name;
        Label = member.GetCustomAttribute<OptionNameAttribute>()?.Name ?? member.Name;
        Category = member.GetCustomAttribute<OptionCategoryAttribute>()?.Name;
        Sort = member.GetCustomAttribute<OptionSortAttribute>()?.Value;
        Range = member.GetCustomAttribute<OptionRangeAttribute>();
        Kind = kind;
        Order = order;
        _property = member as PropertyInfo;
        _method = member as MethodInfo;
        ValueType = _property?.PropertyType;
    }

    public object Target { get; }

    /// <summary>The member's name.</summary>
    public string Name { get; }

    /// <summary>The name the panel shows.</summary>
    public string Label { get; }

    /// <summary>The group; null for an option without one.</summary>
    public string? Category { get; }

    public int? Sort { get; }
    public OptionRangeAttribute? Range { get; }
    public OptionKind Kind { get; }

    /// <summary>The property's type; null for a button.</summary>
    public Type? ValueType { get; }

    /// <summary>The member's place in its type's declaration.</summary>
    internal int Order { get; }

    public bool IsBool => ValueType == typeof(bool);
    public bool IsEnum => ValueType?.IsEnum == true;
    public bool IsInteger => ValueType == typeof(int) || ValueType == typeof(long);
    public bool IsNumber => IsInteger || ValueType == typeof(float) || ValueType == typeof(double);

    /// <summary>The names of an enumeration option's values, in the order of their values.</summary>
    public IReadOnlyList<string> EnumNames => IsEnum ? Enum.GetNames(ValueType!) : [];

    /// <summary>The option's members in the panel's order: properties and argument-less methods, declared first first.</summary>
    public static IReadOnlyList<Option> Of(object target)
    {
        var list = new List<Option>();
        var flags = BindingFlags.Public | BindingFlags.Instance;
        foreach (var p in target.GetType().GetProperties(flags))
        {
            var getter = p.GetGetMethod();
            if (getter == null || p.GetIndexParameters().Length > 0) continue;
            var kind = p.GetSetMethod() != null && Editable(p.PropertyType) ? OptionKind.Value : OptionKind.Shown;
            list.Add(new Option(target, p, kind, DeclarationOrder(getter)));
        }
        foreach (var m in target.GetType().GetMethods(flags))
        {
            if (m.IsSpecialName || m.DeclaringType == typeof(object) || m.GetParameters().Length > 0 || m.ContainsGenericParameters) continue;
            list.Add(new Option(target, m, OptionKind.Button, DeclarationOrder(m)));
        }
        list.Sort((a, b) => a.Order.CompareTo(b.Order));
        return list;
    }

    // a property counts where its getter is declared, so properties and methods keep one order
    private static int DeclarationOrder(MethodInfo m) => m.MetadataToken;

    private static bool Editable(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(string) || t == typeof(bool) || t.IsEnum;

    /// <summary>The value now; null when the getter failed (logged).</summary>
    public object? Read()
    {
        if (_property == null) return null;
        try { return _property.GetValue(Target); }
        catch (TargetInvocationException ex)
        {
            Log.Warning($"{LogTag} {Label} could not be read: {(ex.InnerException ?? ex).Message}");
            return null;
        }
    }

    /// <summary>The value as the panel writes it: numbers in invariant form, enumerations by name.</summary>
    public string ReadText() => Format(Read());

    public static string Format(object? value) => value switch
    {
        null => "",
        float f => f.ToString("0.####", CultureInfo.InvariantCulture),
        double d => d.ToString("0.####", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Writes a typed text: numbers are read in invariant form and brought into the option's range, texts are taken
    /// as they are, enumerations by name or number. False when the text is not a value of the option's type, or the
    /// option cannot be written.
    /// </summary>
    public bool WriteText(string text)
    {
        if (Kind != OptionKind.Value || ValueType == null) return false;
        text ??= "";
        object? value;
        if (ValueType == typeof(string)) value = text;
        else if (IsBool) value = bool.TryParse(text.Trim(), out var b) ? b : null;
        else if (IsEnum) value = Enum.TryParse(ValueType, text.Trim(), true, out var e) && Enum.IsDefined(ValueType, e!) ? e : null;
        else value = double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : null;
        if (value == null)
        {
            Log.Warning($"{LogTag} \"{text}\" is not a value of {Label}; it stays as it was.");
            return false;
        }
        return Write(value);
    }

    /// <summary>Writes a value, a number brought into the option's range (and into its type's) first.</summary>
    public bool Write(object value)
    {
        if (Kind != OptionKind.Value || _property == null || ValueType == null) return false;
        object converted;
        if (IsNumber) converted = Number(Convert.ToDouble(value, CultureInfo.InvariantCulture));
        else if (IsEnum && value is not Enum) converted = Enum.ToObject(ValueType, value);
        else converted = value;
        try
        {
            _property.SetValue(Target, converted);
            return true;
        }
        catch (TargetInvocationException ex)
        {
            Log.Error($"{LogTag} {Label} could not be set to {Format(converted)}: {ex.InnerException ?? ex}");
            return false;
        }
        catch (ArgumentException ex)
        {
            Log.Warning($"{LogTag} {Label} takes no {Format(value)}: {ex.Message}");
            return false;
        }
    }

    private object Number(double d)
    {
        if (Range != null) d = Math.Clamp(d, Range.Min, Range.Max);
        if (ValueType == typeof(int)) return (int)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
        if (ValueType == typeof(long)) return (long)Math.Clamp(Math.Round(d, MidpointRounding.ToEven), long.MinValue, long.MaxValue);
        if (ValueType == typeof(float)) return (float)Math.Clamp(d, float.MinValue, float.MaxValue);
        return d;
    }

    /// <summary>Runs a button's operation; what it throws is logged as an error.</summary>
    public void Press()
    {
        if (_method == null) return;
        try { _method.Invoke(Target, null); }
        catch (TargetInvocationException ex) { Log.Error($"{LogTag} {Label} failed: {ex.InnerException ?? ex}"); }
    }

    public override string ToString() => $"{Category ?? OptionGroup.NoCategory}/{Label} ({Kind})";
}

/// <summary>The options of one category of one options object, in the panel's order.</summary>
public sealed record OptionGroup(string Category, IReadOnlyList<Option> Options)
{
    /// <summary>Where the options without a category go.</summary>
    public const string NoCategory = "Other";

    /// <summary>
    /// The object's options by category (in the order each category first appears in the declaration), and within one
    /// by sort value; options without one follow in declaration order.
    /// </summary>
    public static IReadOnlyList<OptionGroup> Of(object target)
    {
        var groups = new List<(string name, List<Option> options)>();
        foreach (var option in Option.Of(target))
        {
            var name = option.Category ?? NoCategory;
            int at = groups.FindIndex(g => g.name == name);
            if (at < 0)
            {
                groups.Add((name, []));
                at = groups.Count - 1;
            }
            groups[at].options.Add(option);
        }
        return groups.Select(g => new OptionGroup(g.name, g.options
            .OrderBy(o => o.Sort ?? int.MaxValue)
            .ThenBy(o => o.Order)
            .ToList())).ToList();
    }
}
