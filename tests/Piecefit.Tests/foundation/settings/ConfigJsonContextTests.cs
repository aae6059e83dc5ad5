using System.Reflection;
using QzKit;

namespace Piecefit.Tests.Foundation.Settings;

public sealed class ConfigJsonContextTests
{
    // The settings reader and writer have no reflection behind their compile-time metadata: a field of a
    // type left out of ConfigJsonContext is reported unreadable on every start and written out as null.
    [Fact]
    public void Every_type_the_settings_are_read_or_written_as_has_compile_time_metadata()
    {
        var sections = typeof(ConfigScriptable).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.FieldType).ToList();
        // Read: the values inside records, which are filled field by field.
        var read = new HashSet<Type>();
        foreach (var section in sections) LeafTypes(section, read);
        // Written: each field of a section whole, records nested in it included.
        var written = sections.SelectMany(s => s.GetFields(BindingFlags.Public | BindingFlags.Instance)).Select(f => f.FieldType);
        var missing = read.Concat(written).Distinct().Where(t => ConfigJsonContext.Default.GetTypeInfo(t) is null).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "add to ConfigJsonContext: " + string.Join(", ", missing));
    }

    // The types read whole by the settings reader: everything but the records it fills field by field.
    private static HashSet<Type> LeafTypes(Type record, HashSet<Type> into)
    {
        foreach (var field in record.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var type = field.FieldType;
            if (IsRecord(type)) LeafTypes(type, into);
            else into.Add(type);
        }
        return into;
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(type)
        && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is not null;
}
