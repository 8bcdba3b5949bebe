/*
 * Builds a URL from a template: Resolve scans it left to right, copies plain text and swaps each
 * braced name for what ReadMember finds by reflection. Members are read anew on each call, so the
 * result follows their current values. A malformed template, an unknown or empty member, or a
 * result that is not http or https ends in a ContentException.
 */
using System.Reflection;
using System.Text;

namespace Gildmere.Engine.Content;

/// <summary>Turns a location template into a URL: every {Namespace.Type.Member} becomes the value of that static member.</summary>
internal static class RemoteLocation
{
    public static string Resolve(string template)
    {
        var result = new StringBuilder();
        var i = 0;
        while (i < template.Length)
        {
            var open = template.IndexOf('{', i);
            if (open < 0)
            {
                result.Append(template, i, template.Length - i);
                break;
            }
            var close = template.IndexOf('}', open + 1);
            if (close < 0)
            {
                throw new ContentException($"The content location '{template}' has a '{{' without its '}}'.");
            }
            result.Append(template, i, open - i);
            result.Append(ReadMember(template, template[(open + 1)..close]));
            // Scanning resumes in the template after the '}', so braces inside an inserted value
            // stay plain text.
            i = close + 1;
        }
        var url = result.ToString().TrimEnd('/');
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ContentException($"The content location '{template}' gives '{url}', which is not an http or https URL.");
        }
        return url;
    }

    private static string ReadMember(string template, string name)
    {
        // Splits at the last dot: "Game.Config.Root" gives type "Game.Config" and member "Root".
        // No dot (-1), only a leading one (0) or a trailing one would leave a part empty.
        var dot = name.LastIndexOf('.');
        if (dot <= 0 || dot == name.Length - 1)
        {
            throw new ContentException($"The content location '{template}' names '{name}'; expected Namespace.Type.Member.");
        }
        var typeName = name[..dot];
        var memberName = name[(dot + 1)..];
        // Only assemblies already loaded are searched, and the first with a type of that full name
        // wins.
        var type = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic)
            .Select(a => a.GetType(typeName, throwOnError: false))
            .FirstOrDefault(t => t != null)
            ?? throw new ContentException($"The content location '{template}' names {name}, but no loaded assembly has the type {typeName}.");
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        object? value;
        if (type.GetField(memberName, flags) is { } field)
        {
            value = field.GetValue(null);
        }
        else if (type.GetProperty(memberName, flags) is { GetMethod: not null } property)
        {
            value = property.GetValue(null);
        }
        else
        {
            throw new ContentException($"The content location '{template}' names {name}, but {typeName} has no public static field or property {memberName}.");
        }
        // Null and empty values are refused, since they would silently drop a piece of the URL.
        return value?.ToString() is { Length: > 0 } text
            ? text
            : throw new ContentException($"The content location '{template}' names {name}, which is empty.");
    }
}
