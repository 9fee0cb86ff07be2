namespace Mossbud.HostileSlimes;

/// <summary>Writes the hostile corpus: one file per shape into the folder given (default: corpus/ beside this project).</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 1)
        {
            Console.Error.WriteLine("usage: hostile-slimes [OUTDIR]");
            return 2;
        }
        var dir = args.Length == 1 ? args[0] : Path.Combine(AppContext.BaseDirectory, "..", "..", "..", Corpus.FolderName);
        Directory.CreateDirectory(dir);
        foreach (var e in Corpus.Entries)
        {
            File.WriteAllBytes(Path.Combine(dir, e.FileName), e.Build());
            Console.WriteLine($"{e.FileName}: {e.Expect} ({e.What})");
        }
        return 0;
    }
}
