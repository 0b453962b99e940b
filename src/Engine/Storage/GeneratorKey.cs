using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.Storage;

/// <summary>
/// A 64-bit name for what a generator (a painter or a synthesiser) makes: its code (the method and the build of its
/// module) and every value it captured. Two generators with the same key make the same output. A generator that
/// captured anything this cannot name (an object whose state could change) has no key, and its output is never kept.
/// </summary>
internal static class GeneratorKey
{
    private const int MaxDepth = 6;
    private const int MaxArrayLength = 4096;

    /// <summary>The key of <paramref name="generator"/> together with <paramref name="extra"/> (sizes, rates), or null.</summary>
    public static ulong? Of(Delegate generator, ReadOnlySpan<long> extra)
    {
        var h = new Fnv();
        for (int i = 0; i < extra.Length; i++) h.Add(extra[i]);
        return AddDelegate(ref h, generator, 0) ? h.Value : null;
    }

    private static bool AddDelegate(ref Fnv h, Delegate d, int depth)
    {
        var list = d.GetInvocationList();
        if (list.Length != 1) return false;
        var m = d.Method;
        h.Add(m.Module.ModuleVersionId.ToString());
        h.Add(m.MetadataToken);
        return d.Target == null || AddValue(ref h, d.Target, depth + 1);
    }

    private static bool AddValue(ref Fnv h, object? value, int depth)
    {
        if (depth > MaxDepth) return false;
        switch (value)
        {
            case null:
                h.Add("null");
                return true;
            case string s:
                h.Add(s);
                return true;
            case float f:
                h.Add(BitConverter.SingleToInt32Bits(f));
                return true;
            case double d:
                h.Add(BitConverter.DoubleToInt64Bits(d));
                return true;
            case bool b:
                h.Add(b ? 1 : 0);
                return true;
            case Enum e:
                h.Add(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return true;
            case IConvertible c when value.GetType().IsPrimitive:
                h.Add(c.ToInt64(CultureInfo.InvariantCulture));
                return true;
            case Delegate del:
                return AddDelegate(ref h, del, depth);
            case Texture2D t:
                // A picture painted from another: named by that one's painter, or not at all.
                if (t.Generator == null) return false;
                h.Add(t.Width);
                h.Add(t.Height);
                return AddDelegate(ref h, t.Generator, depth);
            case Array a:
                if (a.Rank != 1 || a.Length > MaxArrayLength) return false;
                h.Add(a.Length);
                foreach (var item in a)
                    if (!AddValue(ref h, item, depth + 1)) return false;
                return true;
        }
        var type = value.GetType();
        // Plain value types (colours, vectors) and the compiler's closures are named field by field; any other object
        // could change after the key was made.
        if (!type.IsValueType && !type.IsDefined(typeof(CompilerGeneratedAttribute), false)) return false;
        h.Add(type.FullName ?? type.Name);
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            h.Add(f.Name);
            if (!AddValue(ref h, f.GetValue(value), depth + 1)) return false;
        }
        return true;
    }

    /// <summary>64-bit FNV-1a: stable across runs and machines, unlike the runtime's string hashes.</summary>
    private struct Fnv
    {
        private ulong _h;

        public ulong Value => _h == 0 ? 14695981039346656037UL : _h;

        public void Add(long v)
        {
            if (_h == 0) _h = 14695981039346656037UL;
            for (int i = 0; i < 8; i++)
            {
                _h ^= (byte)(v >> (i * 8));
                _h *= 1099511628211UL;
            }
        }

        public void Add(string s)
        {
            Add(s.Length);
            for (int i = 0; i < s.Length; i++) Add(s[i]);
        }
    }
}
