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
        foreach (var template in templates)
        {
            foreach (var o in template.Objects)
            {
                foreach (var c in o.Components)
                {
                    foreach (var member in rules(c.Type))
                    {
                        if (c.TryGetValue(member.Name, out object? value, out string at))
                            check(context, template.SourceFile ?? template.ContentPath, at, member, value);
                    }
                }
            }
        }

        var assets = new List<DataAsset>();
        context.Database.GetAll(assets);
        foreach (var asset in assets)
        {
            foreach (var member in rules(asset.GetType()))
            {
                if (member is not PropertyInfo p)
                    continue;
                int hash = asset.ContentPath.IndexOf('#');
                string at = (hash >= 0 ? asset.ContentPath[(hash + 1)..] : "$") + "." + jsonName(p);
                check(context, asset.SourceFile ?? asset.ContentPath, at, member, p.GetValue(asset));
            }
        }
    }

    private static readonly Dictionary<Type, MemberInfo[]> cache = new Dictionary<Type, MemberInfo[]>();

    private static MemberInfo[] rules(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var found))
                return found;
            var list = new List<MemberInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            foreach (var m in type.GetMembers(flags))
            {
                if (m is (FieldInfo or PropertyInfo) && (m.IsDefined(typeof(ContentRangeAttribute), true) || m.IsDefined(typeof(TemplateRootAttribute), true)))
                    list.Add(m);
            }

            return cache[type] = list.ToArray();
        }
    }

    private static void check(ContentCheckContext context, string file, string at, MemberInfo member, object? value)
    {
        if (member.GetCustomAttribute<ContentRangeAttribute>(true) is { } range && value != null && isNumber(value))
        {
            double v = Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture);
            if (v < range.Min || v > range.Max)
                context.Report.Error(file, at, range.Max == double.MaxValue
                    ? $"is {value}; {member.Name} must be at least {range.Min}"
                    : $"is {value}; {member.Name} must lie between {range.Min} and {range.Max}");
        }

        if (member.GetCustomAttribute<TemplateRootAttribute>(true) is { } root && value is Template t)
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
