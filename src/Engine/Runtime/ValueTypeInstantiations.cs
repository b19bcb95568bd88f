using System.Reflection;

namespace Mudlark.Engine.Runtime;

/// <summary>
/// The generic types over value types that code names in its fields and locals
/// (<c>List&lt;ByteColor&gt;</c>, <c>Span&lt;TreeInstance&gt;</c>, a list's enumerator): each such instantiation has
/// code of its own, compiled where it is first used unless compiled here first. Used by the code warm-up's thread.
/// </summary>
internal sealed class ValueTypeInstantiations
{
    private const BindingFlags Everything =
        BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly HashSet<Type> _types = new();

    public int Count => _types.Count;

    /// <summary>Notes the instantiations the fields and method locals of these types name (open generic types skipped).</summary>
    public void Note(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Everything)) Note(field.FieldType);
            foreach (var method in type.GetMethods(Everything)) NoteLocals(method);
            foreach (var constructor in type.GetConstructors(Everything)) NoteLocals(constructor);
        }
    }

    private void NoteLocals(MethodBase method)
    {
        // Locals only: a parameter's or result's type is some caller's local or field already, or a span the
        // compiler inlines into the caller.
        IList<LocalVariableInfo>? locals;
        // A method without IL (native, abstract, runtime-made) has no body to read.
        try { locals = method.GetMethodBody()?.LocalVariables; }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException or TypeLoadException) { return; }
        if (locals == null) return;
        foreach (var local in locals) Note(local.LocalType);
    }

    /// <summary>Compiles every method and constructor of the noted types; gives how many compiled.</summary>
    public int Compile()
    {
        int count = 0;
        foreach (var type in _types)
        {
            foreach (var method in type.GetMethods(Everything)) count += CodeWarmUp.Compile(method) ? 1 : 0;
            foreach (var constructor in type.GetConstructors(Everything)) count += CodeWarmUp.Compile(constructor) ? 1 : 0;
        }
        return count;
    }

    private void Note(Type type)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters || !_types.Add(type)) return;
        // Over reference types only, the shared code is compiled once for all and mostly ahead of time already.
        bool overValues = false;
        foreach (var argument in type.GetGenericArguments())
        {
            overValues |= argument.IsValueType;
            Note(argument);
        }
        if (!overValues) _types.Remove(type);
    }
}
