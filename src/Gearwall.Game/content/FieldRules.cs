using System.Collections;
using System.Globalization;
using System.Reflection;

namespace Gearwall.Game.Content;

/// <summary>A rule a content field must keep, declared beside the field; <see cref="FieldRules"/> checks them all.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
internal abstract class FieldRuleAttribute : Attribute
{
    /// <summary>What is wrong with <paramref name="value"/>, or none.</summary>
    public abstract string? Problem(double value, string text);
}

/// <summary>A finite number above 0, at most <see cref="Max"/>.</summary>
internal sealed class PositiveAttribute(double max = double.MaxValue) : FieldRuleAttribute
{
    public double Max { get; } = max;

    public override string? Problem(double value, string text) =>
        !(value > 0) || !double.IsFinite(value) ? $"must be a positive number (got {text})"
        : value > Max ? $"must be at most {FieldRules.Text(Max)} (got {text})"
        : null;
}

/// <summary>A finite number of 0 or more, at most <see cref="Max"/>.</summary>
internal sealed class NotNegativeAttribute(double max = double.MaxValue) : FieldRuleAttribute
{
    public double Max { get; } = max;

    public override string? Problem(double value, string text) =>
        !(value >= 0) || !double.IsFinite(value) ? $"must not be negative (got {text})"
        : value > Max ? $"must be at most {FieldRules.Text(Max)} (got {text})"
        : null;
}

/// <summary>A number within [<see cref="Min"/>, <see cref="Max"/>].</summary>
internal sealed class RangeAttribute(double min, double max) : FieldRuleAttribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    public override string? Problem(double value, string text) =>
        value >= Min && value <= Max ? null : $"must be between {FieldRules.Text(Min)} and {FieldRules.Text(Max)} (got {text})";
}

/// <summary>Any number a float can hold: a literal too large for one reads as infinity.</summary>
internal sealed class FiniteAttribute : FieldRuleAttribute
{
    public override string? Problem(double value, string text) => double.IsFinite(value) ? null : $"must be a finite number (got {text})";
}

/// <summary>On a curve (a list of [time, value, …] keys): the rule applies to every key's value, and times are finite.</summary>
[AttributeUsage(AttributeTargets.Property)]
internal sealed class CurveValuesAttribute(double min, double max) : Attribute
{
    public RangeAttribute Values { get; } = new(min, max);
}

/// <summary>
/// Walks a content record and everything in it, checking each field against the rules declared beside it and naming
/// the field by its JSON path. A new field needs only its attribute: nothing here names a field.
/// </summary>
internal static class FieldRules
{
    private static readonly Dictionary<Type, (PropertyInfo Property, string Json, FieldRuleAttribute[] Rules, CurveValuesAttribute? Curve)[]> Fields = new();
    private static readonly Lock FieldsLock = new();

    public static void Check(ContentChecker check, object record, string path = "$")
    {
        foreach (var (property, json, rules, curve) in FieldsOf(record.GetType()))
        {
            var value = property.GetValue(record);
            string at = path + "." + json;
            if (curve is not null && value is List<List<float>> keys) CheckCurve(check, keys, curve, at);
            Visit(check, value, rules, at);
        }
    }

    private static void Visit(ContentChecker check, object? value, FieldRuleAttribute[] rules, string path)
    {
        switch (value)
        {
            case null or string or bool:
                return;
            case float or double or int or long:
                double number = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                string text = Convert.ToString(value, CultureInfo.InvariantCulture)!;
                foreach (var rule in rules)
                {
                    if (rule.Problem(number, text) is { } problem) check.Error(path, problem);
                }
                return;
            case IList list:
                for (int i = 0; i < list.Count; i++) Visit(check, list[i], rules, $"{path}[{i}]");
                return;
            default:
                if (IsContentRecord(value.GetType())) Check(check, value, path);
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
            if (curve.Values.Problem(key[1], Text(key[1])) is { } problem) check.Error($"{path}[{i}][1]", problem);
        }
    }

    private static bool IsContentRecord(Type type) => type.IsClass && type.Assembly == typeof(FieldRules).Assembly;

    private static (PropertyInfo, string, FieldRuleAttribute[], CurveValuesAttribute?)[] FieldsOf(Type type)
    {
        lock (FieldsLock)
        {
            if (Fields.TryGetValue(type, out var known)) return known;
            var list = new List<(PropertyInfo, string, FieldRuleAttribute[], CurveValuesAttribute?)>();
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.Name == "EqualityContract") continue;
                list.Add((p, char.ToLowerInvariant(p.Name[0]) + p.Name[1..], p.GetCustomAttributes<FieldRuleAttribute>().ToArray(),
                    p.GetCustomAttribute<CurveValuesAttribute>()));
            }
            var fields = list.ToArray();
            Fields[type] = fields;
            return fields;
        }
    }

    internal static string Text(double v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
