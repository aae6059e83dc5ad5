using System.CommandLine;

namespace Piecefit.LevelGen;

/// <summary>Entry point of the level tool: generate, validate and preview level files.</summary>
public static class Program
{
    public static int Main(string[] args) => BuildRootCommand().Parse(args).Invoke();

    /// <summary>The tool's commands.</summary>
    public static RootCommand BuildRootCommand()
    {
        var root = new RootCommand("Piecefit level tool: generates, checks and previews level files.");
        root.Subcommands.Add(GenerateCommand.Create());
        root.Subcommands.Add(ValidateCommand.Create());
        root.Subcommands.Add(PreviewCommand.Create());
        return root;
    }
}
