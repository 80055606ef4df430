using System.Globalization;
using KnightLane.Engine.Desktop;

// The drawing yardstick: draws the counts a battle frame drew (from the window's closing log line) in a bare
// raylib window and prints its drawing times, and the window's own against them when it is given.
// Arguments: COUNTS [FRAMES] [WINDOW_P50_MS]
if (args.Length is < 1 or > 3)
{
    Console.Error.WriteLine("usage: DrawYardstick COUNTS [FRAMES] [WINDOW_P50_MS]   (COUNTS as 'cube=120,sphere=4,...')");
    return 2;
}
int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600;
var times = PrimitiveYardstick.Run(args[0], frames, 1280, 720).Skip(30).Order().ToList(); // the first frames warm up
double p50 = times[times.Count / 2];
double p99 = times[Math.Min(times.Count - 1, (int)(times.Count * 0.99))];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"yardstick: {times.Count} frames of {args[0]}: drawing p50 {p50:F2} ms, p99 {p99:F2} ms"));
if (args.Length > 2)
{
    double window = double.Parse(args[2], CultureInfo.InvariantCulture);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the window's drawing p50 {window:F2} ms: {window / p50:F2} x the yardstick (aim: at most 1.2 x)"));
}
return 0;
