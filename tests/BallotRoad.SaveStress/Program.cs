using BallotRoad.Frame;
using BallotRoad.SaveStress;
using Platform;

// Usage: BallotRoad.SaveStress DATA_DIR [COUNT] [--background]
// Continues the plan from the save on disk: prints "ready N" (the save it found), then "saved N" after each completed save.
// With --background the saves go through a background write queue, which is waited for every few saves; "saved N"
// follows each wait, and the saves between waits may replace one another in the queue.
bool background = args.Contains("--background");
args = args.Where(a => a != "--background").ToArray();
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: BallotRoad.SaveStress DATA_DIR [COUNT] [--background]");
    return 64;
}
int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var log = new Log { EchoToConsole = true };
using var writes = new WriteQueue(background, log);
var saver = new PrefsStateSaver(new DataFolder(args[0]), new PreferenceStore(), SaveStressPlan.DeviceId, log, writes);
int start = SaveStressPlan.SerialOf(saver.LoadMatchState());
if (start < 0)
{
    Console.Error.WriteLine("the save on disk is not a state the plan passes through");
    return 1;
}
// Warm the serializer and cipher up first, so that kills soon after "ready" land inside real saves, not in start-up.
var scratch = Path.Combine(Path.GetTempPath(), $"ballotroad-savestress-{Environment.ProcessId}.xml");
new PrefsStateSaver.PrefsState { prefs_coins = "0" }.Save(scratch);
PrefsStateSaver.PrefsState.Load(scratch);
File.Delete(scratch);

var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
stdout.WriteLine($"ready {start}");
for (int i = 1; i <= count; i++)
{
    int n = start + i;
    SaveStressPlan.Save(saver, n);
    if (background && n % SaveStressPlan.BackgroundBatch != 0) continue;
    writes.Flush();
    stdout.WriteLine($"saved {n}");
}
return 0;
