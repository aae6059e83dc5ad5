using System.Reflection;
using QzKit;

namespace Piecefit.Tests.Foundation.Settings;

public sealed class ConfigJsonContextTests
{
    // Reading Configs.json at start goes through compile-time metadata; a settings field of a new value
    // type still reads, by reflection, but would bring back the serializer's start-up cost.
    [Fact]
    public void Every_value_type_a_settings_section_holds_has_compile_time_metadata()
    {
        var missing = LeafTypes(typeof(ConfigScriptable)).Where(t => ConfigJsonContext.Default.GetTypeInfo(t) is null).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "add to ConfigJsonContext: " + string.Join(", ", missing));
    }

    // The types read whole by the settings reader: everything but the records it fills field by field.
    private static HashSet<Type> LeafTypes(Type record, HashSet<Type>? into = null)
    {
        into ??= new HashSet<Type>();
        foreach (var field in record.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = field.FieldType;
            var isRecord = type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
                && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;
            if (isRecord) LeafTypes(type, into);
            else into.Add(type);
        }
        return into;
    }
}
