namespace Tempo;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Tempo: the window is not built yet.");
        return 1;
    }
}
