using KnightLane.Fuzz;

// KnightLane.Fuzz TARGET                 run under AFL++ (stdin input, forkserver through SharpFuzz)
// KnightLane.Fuzz TARGET --replay PATH…  run files or folders of inputs in this process; 1 when one fails
// KnightLane.Fuzz seeds DIR              write the seed corpora, one folder per target
// KnightLane.Fuzz list                   the targets
if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: KnightLane.Fuzz TARGET [--replay PATH...] | seeds DIR | list");
    return args.Length == 0 ? 2 : 0;
}
if (args[0] == "list")
{
    foreach (var t in FuzzTargets.All)
    {
        Console.WriteLine($"{t.Name,-10} {t.Reads}");
    }
    return 0;
}
if (args[0] == "seeds" && args.Length == 2)
{
    SeedCorpus.WriteAll(args[1]);
    return 0;
}
if (FuzzTargets.Find(args[0]) is not { } target)
{
    Console.Error.WriteLine($"no fuzz target '{args[0]}'; try: list");
    return 2;
}
if (args.Length > 1 && args[1] == "--replay")
{
    return Replay.Run(target, args[2..], Console.Out);
}
SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
{
    using var copy = new MemoryStream();
    stream.CopyTo(copy);
    target.Run(copy.ToArray());
});
return 0;
