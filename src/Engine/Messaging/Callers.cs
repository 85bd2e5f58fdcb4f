using System.Reflection;

namespace Rostera.Engine;

/// Callers of an operation as open delegates over its declaring type, wrapped to take any
/// component. The wrappers are generic over reference types only, so one shared body serves
/// every component type and nothing is compiled per operation.
static class Callers
{
    /// A caller of `m` in the shape `T`, or null when the shape is not one of ours.
    public static T? Bind<T>(MethodInfo m, Type? argType, Type? castTo) where T : Delegate
    {
        var declaring = m.DeclaringType;
        if (declaring is null || declaring.IsValueType) return null;
        string? maker = argType is null ? nameof(Of<Component>.None)
            : castTo is not null ? (castTo.IsValueType ? null : nameof(Of<Component>.Object))
            : argType == typeof(float) ? nameof(Of<Component>.Float)
            : argType == typeof(int) ? nameof(Of<Component>.Int)
            : argType == typeof(bool) ? nameof(Of<Component>.Bool)
            : argType == typeof(string) ? nameof(Of<Component>.String)
            : argType == typeof(Vector2) ? nameof(Of<Component>.Vector2)
            : null;
        if (maker is null) return null;
        var method = typeof(Of<>).MakeGenericType(declaring).GetMethod(maker, BindingFlags.Public | BindingFlags.Static)!;
        if (castTo is not null) method = method.MakeGenericMethod(castTo);
        // A signature no open delegate can take (a by-reference return, say) is left to the caller.
        try { return method.CreateDelegate<Func<MethodInfo, T>>()(m); }
        catch (ArgumentException) { return null; }
    }

    // Void methods bind as actions; a method returning an object binds as a function whose
    // result is dropped, as a message's caller would drop it.
    internal static class Of<D> where D : class
    {
        public static Action<Component> None(MethodInfo m)
        {
            if (m.ReturnType == typeof(void)) { var a = m.CreateDelegate<Action<D>>(); return c => a((D)(object)c); }
            var f = m.CreateDelegate<Func<D, object?>>();
            return c => f((D)(object)c);
        }

        public static Action<Component, float> Float(MethodInfo m) => With<float>(m);
        public static Action<Component, int> Int(MethodInfo m) => With<int>(m);
        public static Action<Component, bool> Bool(MethodInfo m) => With<bool>(m);
        public static Action<Component, string> String(MethodInfo m) => With<string>(m);
        public static Action<Component, System.Numerics.Vector2> Vector2(MethodInfo m) => With<System.Numerics.Vector2>(m);

        public static Action<Component, object?> Object<P>(MethodInfo m) where P : class
        {
            if (m.ReturnType == typeof(void)) { var a = m.CreateDelegate<Action<D, P?>>(); return (c, v) => a((D)(object)c, (P?)v); }
            var f = m.CreateDelegate<Func<D, P?, object?>>();
            return (c, v) => f((D)(object)c, (P?)v);
        }

        static Action<Component, A> With<A>(MethodInfo m)
        {
            if (m.ReturnType == typeof(void)) { var a = m.CreateDelegate<Action<D, A>>(); return (c, v) => a((D)(object)c, v); }
            var f = m.CreateDelegate<Func<D, A, object?>>();
            return (c, v) => f((D)(object)c, v);
        }
    }
}
