using System.Reflection;
using Skelvane.Engine;

namespace Skelvane.Game.Foundation;

public static class ComponentExtensions
{
    private const BindingFlags Own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Copies onto <paramref name="component"/> the writable properties and then the fields that its exact class
    /// declares itself (inherited members are not copied; a property that fails is skipped). Null when the two are
    /// of different classes or the component is not a T.
    /// </summary>
    public static T? GetCopyOf<T>(this Component component, Component other) where T : class
    {
        if (component == null || other == null) return null;
        var type = component.GetType();
        if (type != other.GetType()) return null;
        foreach (var p in type.GetProperties(Own))
        {
            if (!p.CanWrite || !p.CanRead || p.GetIndexParameters().Length > 0) continue;
            try { p.SetValue(component, p.GetValue(other)); }
            catch (Exception) { /* a property that refuses the copy is skipped */ }
        }
        foreach (var f in type.GetFields(Own))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            f.SetValue(component, f.GetValue(other));
        }
        return component as T;
    }

    /// <summary>Adds a new T to the object and fills it from the template component.</summary>
    public static T? AddComponent<T>(this GameObject go, T template) where T : Component, new() =>
        go.AddComponent<T>().GetCopyOf<T>(template);
}
