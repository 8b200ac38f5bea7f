using BallotRoad.Frame;
using BallotRoad.SaveStress;
using Platform;

// Usage: BallotRoad.SaveStress DATA_DIR [COUNT]
// Continues the plan from the save on disk: prints "ready N" (the save it found), then "saved N" after each completed save.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: BallotRoad.SaveStress DATA_DIR [COUNT]");
    return 64;
}
int count = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : int.MaxValue;
var log = new Log { EchoToConsole = true };
var saver = new PrefsStateSaver(new DataFolder(args[0]), new PreferenceStore(), SaveStressPlan.DeviceId, log);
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
    stdout.WriteLine($"saved {n}");
}
return 0;
