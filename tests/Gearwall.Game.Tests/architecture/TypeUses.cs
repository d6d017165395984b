using Mono.Cecil;

namespace Gearwall.Game.Tests;

/// <summary>
/// Which of an assembly's own types each of its types uses, read from the compiled code: signatures, attributes,
/// locals and every type, method or field an instruction names. Nested types (closures, iterators, async state)
/// count for the type they sit in.
/// </summary>
internal sealed class TypeUses
{
    private readonly ModuleDefinition _module;

    /// <summary>(user, used) pairs of top-level types, both from the assembly itself.</summary>
    public HashSet<(TypeDefinition User, TypeDefinition Used)> Uses { get; } = [];

    private TypeUses(ModuleDefinition module) => _module = module;

    public static TypeUses Of(string assemblyPath)
    {
        var module = ModuleDefinition.ReadModule(assemblyPath, new ReaderParameters { ReadSymbols = true });
        var uses = new TypeUses(module);
        foreach (var type in module.Types) uses.Walk(Outermost(type), type);
        return uses;
    }

    /// <summary>The top-level types written under the namespace (code generators add others of their own).</summary>
    public IEnumerable<TypeDefinition> TypesIn(string rootNamespace) =>
        _module.Types.Where(t => t.Namespace == rootNamespace || t.Namespace.StartsWith(rootNamespace + ".", StringComparison.Ordinal));

    /// <summary>
    /// The hand-written source files a type's code comes from (none for a type without code, such as an enum);
    /// generated files are left out.
    /// </summary>
    public static IEnumerable<string> SourceFiles(TypeDefinition type) =>
        type.Methods.Where(m => m.HasBody && m.DebugInformation.HasSequencePoints)
            .SelectMany(m => m.DebugInformation.SequencePoints)
            .Select(p => p.Document.Url)
            .Concat(type.NestedTypes.SelectMany(SourceFiles))
            .Where(f => Path.IsPathRooted(f) && !f.EndsWith(".g.cs", StringComparison.Ordinal))
            .Distinct();

    public static TypeDefinition Outermost(TypeDefinition type)
    {
        while (type.DeclaringType is not null) type = type.DeclaringType;
        return type;
    }

    private void Walk(TypeDefinition owner, TypeDefinition type)
    {
        Use(owner, type.BaseType);
        foreach (var i in type.Interfaces) Use(owner, i.InterfaceType);
        Attributes(owner, type);
        foreach (var p in type.GenericParameters)
            foreach (var c in p.Constraints) Use(owner, c.ConstraintType);
        foreach (var f in type.Fields)
        {
            Use(owner, f.FieldType);
            Attributes(owner, f);
        }
        foreach (var p in type.Properties) Use(owner, p.PropertyType);
        foreach (var e in type.Events) Use(owner, e.EventType);
        foreach (var m in type.Methods) Method(owner, m);
        foreach (var n in type.NestedTypes) Walk(owner, n);
    }

    private void Method(TypeDefinition owner, MethodDefinition method)
    {
        Signature(owner, method);
        Attributes(owner, method);
        if (!method.HasBody) return;
        foreach (var v in method.Body.Variables) Use(owner, v.VariableType);
        foreach (var instruction in method.Body.Instructions)
        {
            switch (instruction.Operand)
            {
                case TypeReference t: Use(owner, t); break;
                case MethodReference m: Signature(owner, m); break;
                case FieldReference f:
                    Use(owner, f.DeclaringType);
                    Use(owner, f.FieldType);
                    break;
            }
        }
    }

    private void Signature(TypeDefinition owner, MethodReference method)
    {
        Use(owner, method.DeclaringType);
        Use(owner, method.ReturnType);
        foreach (var p in method.Parameters) Use(owner, p.ParameterType);
        if (method is GenericInstanceMethod generic)
            foreach (var a in generic.GenericArguments) Use(owner, a);
    }

    private void Attributes(TypeDefinition owner, ICustomAttributeProvider provider)
    {
        foreach (var a in provider.CustomAttributes) Use(owner, a.AttributeType);
    }

    private void Use(TypeDefinition owner, TypeReference? reference)
    {
        switch (reference)
        {
            case null or GenericParameter:
                return;
            case GenericInstanceType generic:
                Use(owner, generic.ElementType);
                foreach (var a in generic.GenericArguments) Use(owner, a);
                return;
            case TypeSpecification spec: // arrays, by-ref, pointers, modifiers
                Use(owner, spec.ElementType);
                return;
        }
        // Only the assembly's own types matter; resolving another assembly's type would need its files.
        if (reference.Scope is not ModuleDefinition) return;
        var used = reference.Resolve();
        if (used is null || used.Module != _module) return;
        used = Outermost(used);
        if (used != owner) Uses.Add((owner, used));
    }
}
