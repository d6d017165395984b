using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Gearwall.Game.Content;

/// <summary>A rule a content field must keep, declared beside the field; <see cref="FieldRules"/> checks them all.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
internal abstract class FieldRuleAttribute : Attribute
{
    /// <summary>Whether <paramref name="value"/> keeps the rule: asked of every number, so it costs no text.</summary>
    public abstract bool Allows(double value);

    /// <summary>What is wrong with <paramref name="value"/> (shown as <paramref name="text"/>), or none.</summary>
    public string? Problem(double value, string text) => Allows(value) ? null : Refusal(value, text);

    /// <summary>Why a value that <see cref="Allows"/> refuses is wrong.</summary>
    protected abstract string Refusal(double value, string text);
}

/// <summary>A finite number above 0, at most <see cref="Max"/>.</summary>
internal sealed class PositiveAttribute(double max = double.MaxValue) : FieldRuleAttribute
{
    public double Max { get; } = max;

    public override bool Allows(double value) => value > 0 && double.IsFinite(value) && !(value > Max);

    protected override string Refusal(double value, string text) =>
        !(value > 0) || !double.IsFinite(value) ? $"must be a positive number (got {text})" : $"must be at most {FieldRules.Text(Max)} (got {text})";
}

/// <summary>A finite number of 0 or more, at most <see cref="Max"/>.</summary>
internal sealed class NotNegativeAttribute(double max = double.MaxValue) : FieldRuleAttribute
{
    public double Max { get; } = max;

    public override bool Allows(double value) => value >= 0 && double.IsFinite(value) && !(value > Max);

    protected override string Refusal(double value, string text) =>
        !(value >= 0) || !double.IsFinite(value) ? $"must not be negative (got {text})" : $"must be at most {FieldRules.Text(Max)} (got {text})";
}

/// <summary>A number within [<see cref="Min"/>, <see cref="Max"/>].</summary>
internal sealed class RangeAttribute(double min, double max) : FieldRuleAttribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public override bool Allows(double value) => value >= Min && value <= Max;

    protected override string Refusal(double value, string text) =>
        $"must be between {FieldRules.Text(Min)} and {FieldRules.Text(Max)} (got {text})";
}

/// <summary>On a curve (a list of [time, value, …] keys): the rule applies to every key's value, and times are finite.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class CurveValuesAttribute(double min, double max) : Attribute
{
    public RangeAttribute Values { get; } = new(min, max);
}

/// <summary>On a string field or a list of strings: each one names a record of another file, of kind
/// <see cref="Target"/>. An empty name means none when <see cref="EmptyMeansNone"/>.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class RefAttribute(Type target) : Attribute
{
    public Type Target { get; } = target;
    public bool EmptyMeansNone { get; init; }
}

/// <summary>The ids each file defines, by the record type they name, once every file has been read. A kind whose file
/// could not be read is left out: nothing is reported missing from it (the file's own error says it all).</summary>
internal sealed class ContentIds
{
    private readonly Dictionary<Type, (Func<string, bool>? Has, string What, string Where)> _kinds = new();

    /// <summary>Ids of <typeparamref name="T"/>, called <paramref name="what"/> in messages and found where
    /// <paramref name="where"/> says; none when their file is unreadable.</summary>
    public ContentIds Add<T>(Func<string, bool>? has, string what, string where)
    {
        _kinds[typeof(T)] = (has, what, where);
        return this;
    }

    public string? Problem(Type target, string id)
    {
        // A reference to a kind nobody lists is a mistake in the record types, not in the content.
        if (!_kinds.TryGetValue(target, out var kind)) throw new InvalidOperationException($"no ids are known for {target.Name}");
        return kind.Has is null || kind.Has(id) ? null : $"unknown {kind.What} '{id}' ({kind.Where})";
    }
}

/// <summary>
/// Walks a content record and everything in it, checking each field against the rules declared beside it and naming
/// the field by its JSON path: the number rules as each file is read, the references between files once all are. A new
/// field needs only its attribute: nothing here names a field.
/// </summary>
internal static class FieldRules
{
    private readonly record struct Field(PropertyInfo Property, string Json, FieldRuleAttribute[] Rules, CurveValuesAttribute? Curve, RefAttribute? Ref, bool VisitNumbers);

    /// <summary>The fields of a record type worth reading in each pass. Most of a level is curve keys and waypoints
    /// that no rule or reference can reach: a pass never walks into what its plan leaves out.</summary>
    private sealed record Plan(Field[] Numbers, Field[] References);

    /// <summary>What a field's values come down to once lists are looked through.</summary>
    private enum Leaf { Nothing, Number, Text, Record, Unknown }

    private static readonly Dictionary<Type, Plan> Plans = new();
    private static readonly Lock PlansLock = new();

    /// <summary>The number rules of <paramref name="record"/>.</summary>
    public static void Check(ContentChecker check, object record) => Walk(check, record, "$", null);

    /// <summary>The references of <paramref name="record"/> to the records of other files.</summary>
    public static void CheckReferences(ContentChecker check, object record, ContentIds ids) => Walk(check, record, "$", ids);

    private static void Walk(ContentChecker check, object record, string path, ContentIds? ids)
    {
        var plan = PlanOf(record.GetType());
        foreach (var field in ids is null ? plan.Numbers : plan.References)
        {
            var value = field.Property.GetValue(record);
            string at = path + "." + field.Json;
            if (ids is null && field.Curve is not null && value is List<List<float>> keys) CheckCurve(check, keys, field.Curve, at);
            if (ids is not null || field.VisitNumbers) Visit(check, value, field, at, ids);
        }
    }

    private static void Visit(ContentChecker check, object? value, Field field, string path, ContentIds? ids)
    {
        switch (value)
        {
            case string id:
                if (ids is not null && field.Ref is { } target && !(target.EmptyMeansNone && id.Length == 0)
                    && ids.Problem(target.Target, id) is { } missing)
                    check.Error(path, missing);
                return;
            case null or bool:
                return;
            case float or double or int or long:
                if (ids is not null) return;
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                foreach (var rule in field.Rules)
                {
                    if (!rule.Allows(number)) check.Error(path, rule.Problem(number, Convert.ToString(value, CultureInfo.InvariantCulture)!)!);
                }
                return;
            case IList list:
                for (int i = 0; i < list.Count; i++) Visit(check, list[i], field, $"{path}[{i}]", ids);
                return;
            default:
                if (IsContentRecord(value.GetType())) Walk(check, value, path, ids);
                return;
        }
    }

    private static void CheckCurve(ContentChecker check, List<List<float>> keys, CurveValuesAttribute curve, string path)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key.Count < 2) continue;
            if (!float.IsFinite(key[0])) check.Error($"{path}[{i}][0]", $"a key's time must be a finite number (got {Text(key[0])})");
            if (!curve.Values.Allows(key[1])) check.Error($"{path}[{i}][1]", curve.Values.Problem(key[1], Text(key[1]))!);
        }
    }

    private static bool IsContentRecord(Type type) => type.IsClass && type.Assembly == typeof(FieldRules).Assembly;

    private static Plan PlanOf(Type type)
    {
        lock (PlansLock)
        {
            return PlanOf(type, new HashSet<Type>());
        }
    }

    /// <summary>Built once per type, under the lock; <paramref name="planning"/> holds the types being planned
    /// further up, whose own plans are not known yet.</summary>
    private static Plan PlanOf(Type type, HashSet<Type> planning)
    {
        if (Plans.TryGetValue(type, out var known)) return known;
        planning.Add(type);
        var numbers = new List<Field>();
        var references = new List<Field>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.GetIndexParameters().Length > 0 || p.Name == "EqualityContract") continue;
            var rules = p.GetCustomAttributes<FieldRuleAttribute>().ToArray();
            var curve = p.GetCustomAttribute<CurveValuesAttribute>();
            var reference = p.GetCustomAttribute<RefAttribute>();
            var (leaf, record) = LeafOf(p.PropertyType);
            // A record still being planned further up (a record inside itself) may hold anything: it is walked.
            var inner = leaf == Leaf.Record && !planning.Contains(record!) ? PlanOf(record!, planning) : null;
            bool numbered = leaf switch
            {
                Leaf.Number => rules.Length > 0,
                Leaf.Record => inner is null || inner.Numbers.Length > 0,
                Leaf.Unknown => true,
                _ => false,
            };
            bool referring = leaf switch
            {
                Leaf.Text => reference is not null,
                Leaf.Record => inner is null || inner.References.Length > 0,
                Leaf.Unknown => true,
                _ => false,
            };
            var field = new Field(p, char.ToLowerInvariant(p.Name[0]) + p.Name[1..], rules, curve, reference, numbered);
            if (numbered || curve is not null) numbers.Add(field);
            if (referring) references.Add(field);
        }
        planning.Remove(type);
        var plan = new Plan([.. numbers], [.. references]);
        Plans[type] = plan;
        return plan;
    }

    /// <summary>What a value of <paramref name="type"/> can hold that a pass looks at, through lists; a type that does
    /// not say (an interface, a base class) is <see cref="Leaf.Unknown"/> and walked as it comes.</summary>
    private static (Leaf Leaf, Type? Record) LeafOf(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(string)) return (Leaf.Text, null);
        if (type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long)) return (Leaf.Number, null);
        if (type.IsValueType) return (Leaf.Nothing, null);
        if (type.IsArray) return LeafOf(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return LeafOf(type.GetGenericArguments()[0]);
        if (!type.IsSealed || typeof(IList).IsAssignableFrom(type)) return (Leaf.Unknown, null);
        return IsContentRecord(type) ? (Leaf.Record, type) : (Leaf.Nothing, null);
    }

    internal static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
