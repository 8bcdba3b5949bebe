/*
 * Turns a component type into the list of rows the inspector offers for it, by reflection.
 * MembersOf answers from a cache and calls Read on a miss; Read collects the type's levels, then
 * passes fields to AddField and marked methods to AddCommand. The resulting array is shared by
 * callers and describes the type only, so values are read elsewhere, per component.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Gildmere.Engine.Core;
using Gildmere.Engine.Scene;

namespace Gildmere.Engine.Inspector;

/// <summary>
/// The rows a component type shows, read once per type: its public fields and those marked shown, base type
/// first and in declaration order, each after its headings and gaps; fields marked hidden are left out; then its
/// commands. The attributes only shape what the inspector offers; nothing here limits what code may set.
/// </summary>
internal static class InspectedType
{
    /// <summary>
    /// DeclaredOnly keeps inherited members from showing up again at each derived level. NonPublic
    /// lets private members in, which count only when an attribute marks them.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InspectedMember[]> s_members = new();

    public static IReadOnlyList<InspectedMember> MembersOf(Type type) => s_members.GetOrAdd(type, Read);

    private static InspectedMember[] Read(Type type)
    {
        var levels = new List<Type>();
        // Inserting at the front turns the walk upwards into base-first order: for C derived from
        // B derived from Component, the levels are B, C.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            levels.Insert(0, t);
        }
        var members = new List<InspectedMember>();
        foreach (var level in levels)
        {
            foreach (var field in level.GetFields(Declared & ~BindingFlags.Static).OrderBy(f => f.MetadataToken))
            {
                if (IsShown(field))
                {
                    AddField(members, field);
                }
            }
        }
        // A second pass over the levels, so that a base type's commands still come after the
        // fields of the derived types. Unlike fields, commands may be static.
        foreach (var level in levels)
        {
            foreach (var method in level.GetMethods(Declared).OrderBy(m => m.MetadataToken))
            {
                if (method.GetCustomAttribute<InspectorCommandAttribute>() is { } command)
                {
                    AddCommand(members, type, method, command);
                }
            }
        }
        return [.. members];
    }

    /// <summary>
    /// The hidden mark wins over public and over the shown mark. Backing fields of auto-properties
    /// are compiler-generated and stay out too.
    /// </summary>
    private static bool IsShown(FieldInfo field) =>
        !field.IsDefined(typeof(InspectorHiddenAttribute))
        && !field.IsDefined(typeof(CompilerGeneratedAttribute))
        && (field.IsPublic || field.IsDefined(typeof(InspectorShownAttribute)));

    private static void AddField(List<InspectedMember> members, FieldInfo field)
    {
        // Headings and gaps in the order they are written above the field.
        foreach (var attribute in field.GetCustomAttributes(inherit: false))
        {
            switch (attribute)
            {
                case InspectorHeadingAttribute heading:
                    members.Add(new InspectedMember(InspectorRowKind.Heading, heading.Text, InspectorStyle.HeadingRowHeight));
                    break;
                case InspectorGapAttribute gap:
                    members.Add(new InspectedMember(InspectorRowKind.Gap, string.Empty, Math.Max(0, gap.Height)));
                    break;
            }
        }
        var range = field.GetCustomAttribute<ValueRangeAttribute>();
        // A range that fails a test, such as 5 to 5 or one with an infinite end, costs only the
        // slider; the field still gets its row.
        var slides = range != null && !field.IsInitOnly && IsNumber(field.FieldType)
            && float.IsFinite(range.Min) && float.IsFinite(range.Max) && range.Max > range.Min;
        members.Add(new InspectedMember(InspectorRowKind.Field, field.Name, InspectorStyle.FieldRowHeight)
        {
            Field = field,
            Range = slides ? range : null,
        });
    }

    private static void AddCommand(List<InspectedMember> members, Type type, MethodInfo method, InspectorCommandAttribute command)
    {
        if (method.GetParameters().Length > 0 || method.ContainsGenericParameters)
        {
            Log.Error($"The inspector command \"{command.Caption}\" of {type.Name} ({method.Name}) takes parameters; a command takes none, so it is not offered.");
            return;
        }
        members.Add(new InspectedMember(InspectorRowKind.Command, command.Caption, InspectorStyle.CommandRowHeight) { Method = method });
    }

    private static bool IsNumber(Type type) =>
        type == typeof(float) || type == typeof(double) || type == typeof(int) || type == typeof(long)
        || type == typeof(short) || type == typeof(byte) || type == typeof(uint) || type == typeof(ushort) || type == typeof(sbyte);
}
