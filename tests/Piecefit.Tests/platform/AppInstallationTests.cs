using QzKit;

namespace Piecefit.Tests.Platform;

/// <summary>The kept app instance id: a well-formed one is kept, anything else is set aside and made anew.</summary>
public sealed class AppInstallationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-installation-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, bool> KeptIds => new()
    {
        { "3f2a9c0d_b-7Z", true },
        { new string('a', 64), true },
        { "  padded-id\n", true },           // the file's surrounding whitespace is not part of the id
        { new string('a', 65), false },
        { "", false },
        { "has space", false },
        { "caf\u00e9", false },              // letters outside ASCII
        { "dot.ted", false },
    };

    [Theory]
    [MemberData(nameof(KeptIds))]
    public void A_kept_id_is_used_only_in_the_services_form(string kept, bool used)
    {
        var path = Path.Combine(_dir, AppInstallation.FileName);
        File.WriteAllText(path, kept);
        var id = AppInstallation.InstanceId(_dir);
        if (used)
        {
            Assert.Equal(kept.Trim(), id);
            return;
        }
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(path));
        Assert.Equal(id, AppInstallation.InstanceId(_dir));
    }
}
