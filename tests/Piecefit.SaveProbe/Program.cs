using System.Globalization;
using Engine;
using Vorn;

namespace Piecefit.SaveProbe;

/// <summary>
/// Plays a game's save loop against a data directory until it is killed: each round earns a coin and
/// saves, then prints "saved N" once the save has returned. The kill-during-save test kills it at random
/// moments and checks that the next start never has less than the last N printed.
/// </summary>
public static class Program
{
    /// <summary>Runs the loop; args: the data directory, and optionally the number of rounds.</summary>
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: Piecefit.SaveProbe DATA_DIR [ROUNDS]");
            return 2;
        }
        var rounds = args.Length > 1 ? long.Parse(args[1], CultureInfo.InvariantCulture) : long.MaxValue;
        Log.WriteToStandardError = false;
        var host = new HeadlessApplicationHost { PersistentDataPath = args[0] };
        using var player = new Player(new PlayerOptions { Services = new EngineServices { App = host } });
        Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Error) Console.WriteLine("error " + line);
        });

        var managers = new Element("managers");
        managers.SetActive(false);
        var saves = managers.AddComponent<SaveManager>();
        var currency = managers.AddComponent<CurrencyManager>();
        currency.currencyInfos = new List<CurrencyInfo> { new() { id = CurrencyManager.Coins, startingAmount = 100 } };
        // A save as large as a long-played game's, so kills land inside the write as well as between writes.
        saves.Register(new Ballast());
        managers.SetActive(true);
        player.StepFrames(1);

        Console.WriteLine("start " + currency.GetAmount(CurrencyManager.Coins).ToString(CultureInfo.InvariantCulture));
        for (long round = 0; round < rounds; round++)
        {
            currency.Give(CurrencyManager.Coins, 1);
            saves.Save();
            Console.WriteLine("saved " + currency.GetAmount(CurrencyManager.Coins).ToString(CultureInfo.InvariantCulture));
        }
        return 0;
    }

    private sealed class Ballast : ISaveable
    {
        private readonly List<string> _lines = Enumerable.Range(0, 4000).Select(i => "level record " + i.ToString(CultureInfo.InvariantCulture)).ToList();

        public string SaveId => "ballast";

        public Dictionary<string, object> Save() => new() { ["lines"] = _lines };
    }
}
