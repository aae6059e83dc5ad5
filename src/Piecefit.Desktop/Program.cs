namespace Piecefit.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Piecefit: the desktop host is being built.");
        return 0;
    }
}
