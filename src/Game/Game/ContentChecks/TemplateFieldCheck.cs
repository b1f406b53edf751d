using System.Reflection;
using Vantorra.Data;
using Vantorra.Engine.Content;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// The fields marked <see cref="ContentRangeAttribute"/> and <see cref="TemplateRootAttribute"/>, on every component
/// of every template and on every asset: a number out of its range, or a template without the component the code
/// takes from it, is a content error here instead of a fault in battle.
/// </summary>
public sealed class TemplateFieldCheck : IContentCheck
{
    public string Name => "template fields";

    public void Check(ContentCheckContext context)
    {
        if (context.Database == null)
            return;
        var templates = new List<Template>();
        context.Database.GetAllTemplates(templates);
        var assets = new List<DataAsset>();
        context.Database.GetAll(assets);

        // PERF: looking every type's members over is most of the check's time; the types are looked over on several
        // cores first, then the fields are checked in order.
        var types = new HashSet<Type>();
        foreach (var template in templates)
        {
            foreach (var o in template.Objects)
            {
                foreach (var c in o.Components)
                    types.Add(c.Type);
            }
        }

        foreach (var asset in assets)
            types.Add(asset.GetType());
        Parallel.ForEach(types, t => rules(t));

        foreach (var template in templates)
        {
            foreach (var o in template.Objects)
            {
                foreach (var c in o.Components)
                {
                    foreach (var rule in rules(c.Type))
                    {
                        if (c.TryGetValue(rule.Member.Name, out object? value, out string at))
                            check(context, template.SourceFile ?? template.ContentPath, at, rule, value);
                    }
                }
            }
        }

        foreach (var asset in assets)
        {
            foreach (var rule in rules(asset.GetType()))
            {
                if (rule.Member is not PropertyInfo p)
                    continue;
                int hash = asset.ContentPath.IndexOf('#');
                string at = (hash >= 0 ? asset.ContentPath[(hash + 1)..] : "$") + "." + rule.JsonName;
                check(context, asset.SourceFile ?? asset.ContentPath, at, rule, p.GetValue(asset));
            }
        }
    }

    /// <summary>A marked member with its marks, read once per type (PERF: reading attributes builds them anew each time).</summary>
    private sealed record Rule(MemberInfo Member, ContentRangeAttribute? Range, TemplateRootAttribute? Root, string JsonName);

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Rule[]> cache = new System.Collections.Concurrent.ConcurrentDictionary<Type, Rule[]>();

    private static Rule[] rules(Type type) => cache.GetOrAdd(type, static t =>
    {
        var list = new List<Rule>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in t.GetMembers(flags))
        {
            if (m is not (FieldInfo or PropertyInfo))
                continue;
            var range = m.GetCustomAttribute<ContentRangeAttribute>(true);
            var root = m.GetCustomAttribute<TemplateRootAttribute>(true);
            if (range != null || root != null)
                list.Add(new Rule(m, range, root, m is PropertyInfo p ? jsonName(p) : m.Name));
        }

        return list.ToArray();
    });

    private static void check(ContentCheckContext context, string file, string at, Rule rule, object? value)
    {
        var member = rule.Member;
        if (rule.Range is { } range && value != null && isNumber(value))
        {
            double v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (v < range.Min || v > range.Max)
                context.Report.Error(file, at, range.Max == double.MaxValue
                    ? $"is {value}; {member.Name} must be at least {range.Min}"
                    : $"is {value}; {member.Name} must lie between {range.Min} and {range.Max}");
        }

        if (rule.Root is { } root && value is Template t)
        {
            foreach (var c in t.Root.Components)
            {
                if (root.Component.IsAssignableFrom(c.Type))
                    return;
            }

            context.Report.Error(file, at, $"the template \"{t.ContentPath}\" has no {root.Component.Name} on its root object; name a template made for {member.Name}");
        }
    }

    private static bool isNumber(object value) => value is int or long or float or double or short or byte or uint;

    private static string jsonName(PropertyInfo p)
        => p.GetCustomAttribute<System.Text.Json.Serialization.JsonPropertyNameAttribute>()?.Name ?? char.ToLowerInvariant(p.Name[0]) + p.Name[1..];
}
