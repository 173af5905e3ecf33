using System.Collections;
using System.Reflection;
using System.Runtime.Serialization;

namespace Covershot.Engine.Hosting;

/// <summary>Grows the runtime's cache of type checks to its full size as the engine starts.</summary>
/// <remarks>The runtime remembers the pairs of types that <c>is</c>, <c>as</c> and interface casts have checked in one
/// table shared by all threads. It starts small and is replaced by one twice its size whenever it fills, up to 4,096
/// pairs, a 96 KB array: left alone, the last growth comes whenever the game's checks happen to fill it, often in the
/// middle of play. A few thousand checks of the engine's types against common interfaces fill it in well under a
/// millisecond, once per process.</remarks>
internal static class CastCacheWarmer
{
    private static int done;

    private static readonly Type[] Interfaces =
    [
        typeof(IDisposable), typeof(IEnumerable), typeof(ICollection), typeof(IList), typeof(IComparable), typeof(IFormattable),
        typeof(ICloneable), typeof(IEquatable<int>), typeof(IAsyncDisposable), typeof(ISerializable), typeof(IConvertible),
        typeof(IStructuralEquatable),
    ];

    public static void Fill()
    {
        if (Interlocked.Exchange(ref done, 1) != 0) return;
        Type?[] types;
        try
        {
            types = typeof(CastCacheWarmer).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        foreach (Type target in Interfaces)
            foreach (Type? type in types)
                if (type is { ContainsGenericParameters: false }) target.IsAssignableFrom(type);
    }
}
