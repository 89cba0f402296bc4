using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Countersteer.Platform.Core;

/// <summary>
/// Returns every class-wide (static, writable) field of the game's assemblies to its program-start value
/// whenever a new game world is made, so that no test or run depends on another.
/// Collections are restored as fresh copies of their start contents.
/// </summary>
public static class ClassWideState
{
    private sealed record Entry(FieldInfo Field, object? Value);

    private static readonly object Gate = new();
    private static readonly Dictionary<Assembly, List<Entry>> Snapshots = new();
    private static bool _hooked;

    /// <summary>Takes the program-start snapshot of an assembly now (before its code changes anything).</summary>
    public static void Track(Assembly assembly)
    {
        lock (Gate)
        {
            if (Snapshots.ContainsKey(assembly)) return;
            var entries = new List<Entry>();
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !f.Name.Contains("BackingField")) continue;
                    object? value;
                    try { value = f.GetValue(null); }
                    catch (TargetInvocationException) { continue; }
                    entries.Add(new Entry(f, Copy(value)));
                }
            }
            Snapshots[assembly] = entries;
        }
    }

    /// <summary>Tracks every loaded assembly that builds on the platform, and those loaded later.</summary>
    public static void TrackGameAssemblies()
    {
        lock (Gate)
        {
            if (!_hooked)
            {
                _hooked = true;
                AppDomain.CurrentDomain.AssemblyLoad += (_, e) => { if (IsGame(e.LoadedAssembly)) Track(e.LoadedAssembly); };
            }
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
            if (IsGame(a)) Track(a);
    }

    public static void ResetAll()
    {
        lock (Gate)
        {
            foreach (var entries in Snapshots.Values)
                foreach (var e in entries)
                    e.Field.SetValue(null, Copy(e.Value));
        }
    }

    private static bool IsGame(Assembly a)
    {
        if (a.IsDynamic) return false;
        var name = a.GetName().Name ?? "";
        if (name == "Countersteer.Platform") return false;
        if (!name.StartsWith("Countersteer", StringComparison.Ordinal)) return false;
        return a.GetReferencedAssemblies().Any(r => r.Name == "Countersteer.Platform");
    }

    private static object? Copy(object? value) => value switch
    {
        null => null,
        string => value,
        Array array => array.Clone(),
        IList list when value.GetType().IsGenericType => Activator.CreateInstance(value.GetType(), list),
        IDictionary dict when value.GetType().IsGenericType => CopyDictionary(dict),
        _ => value,
    };

    private static object CopyDictionary(IDictionary source)
    {
        var copy = (IDictionary)Activator.CreateInstance(source.GetType())!;
        foreach (DictionaryEntry kv in source) copy[kv.Key] = kv.Value;
        return copy;
    }
}
