using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Flip.Engine;

namespace Flip.Game.Sdk;

/// <summary>Copies a scene object with its children: name, layer, active flags, placement and each component's
/// public settings. Click listeners and references are not remapped: a copy's references point where the original's do.</summary>
public static class ObjectCopy
{
    private static readonly Dictionary<Type, (PropertyInfo[] Properties, FieldInfo[] Fields)> Members = new();

    /// <summary>A copy of <paramref name="original"/> under <paramref name="parent"/>, with the same local placement.</summary>
    public static GameObject Copy(GameObject original, Transform? parent)
    {
        var copy = new GameObject(original.name, null, original.World ?? World.Current) { layer = original.layer, tag = original.tag };
        // Built inactive so no component wakes before its settings are in.
        copy.SetActive(false);
        var t = copy.transform;
        t.LocalPositionD = original.transform.LocalPositionD;
        t.LocalRotationD = original.transform.LocalRotationD;
        t.LocalScaleD = original.transform.LocalScaleD;
        foreach (var component in original.Components.ToArray()) CopyComponent(component, copy);
        foreach (var child in original.transform.Children.ToArray())
            Copy(child.gameObject, t);
        if (parent != null) t.SetParent(parent, false);
        copy.SetActive(original.activeSelf);
        return copy;
    }

    private static void CopyComponent(Component source, GameObject target)
    {
        var type = source.GetType();
        if (type.GetConstructor(Type.EmptyTypes) == null)
        {
            Log.Warning($"copy of {source.gameObject.name}: {type.Name} cannot be made and is left out");
            return;
        }
        var component = (Component)Activator.CreateInstance(type)!;
        var (properties, fields) = MembersOf(type);
        foreach (var f in fields) f.SetValue(component, f.GetValue(source));
        foreach (var p in properties)
        {
            try { p.SetValue(component, p.GetValue(source)); }
            catch (TargetInvocationException) { } // a setting that refuses the value keeps its default
        }
        target.AddComponent(component);
        component.enabled = source.enabled;
    }

    private static (PropertyInfo[] Properties, FieldInfo[] Fields) MembersOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        lock (Members)
        {
            if (Members.TryGetValue(type, out var m)) return m;
            var properties = type.GetProperties(BindingFlags.Instance | BindingFlags.Public)
                .Where(p => p.DeclaringType != typeof(Component) && p.CanRead && p.GetSetMethod() != null && p.GetIndexParameters().Length == 0)
                .ToArray();
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public).Where(f => !f.IsInitOnly).ToArray();
            m = (properties, fields);
            Members[type] = m;
            return m;
        }
    }
}
