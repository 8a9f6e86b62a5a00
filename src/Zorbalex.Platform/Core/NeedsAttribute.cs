using System.Collections.Concurrent;
using System.Reflection;

namespace Zorbalex.Platform.Core;

/// <summary>
/// The scene-wide instances a component reaches through their <c>Instance</c>. The scene checks, once it is composed
/// and before its first frame, that each is registered, so a missing collaborator fails at setup rather than at play.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class NeedsAttribute : Attribute
{
    private static readonly ConcurrentDictionary<Type, Type[]> ByComponent = new();

    public NeedsAttribute(params Type[] types) => Types = types;

    public IReadOnlyList<Type> Types { get; }

    /// <summary>Every type declared on <paramref name="componentType"/> and its base classes, once per type.</summary>
    public static Type[] Of(Type componentType) =>
        ByComponent.GetOrAdd(componentType, static t =>
            t.GetCustomAttributes<NeedsAttribute>(inherit: true).SelectMany(a => a.Types).Distinct().ToArray());
}
