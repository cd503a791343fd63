using Engine.Logging;
using Engine.Prefs;

// Usage: PrefsKillProbe <data folder> <first index>
// Writes "k<i>" = 3i + 1 for i = first, first+1, ... and prints "<i>." only after SetInt has returned, so
// every index the parent reads was committed. The trailing dot marks a whole line: a kill can cut one short.
// Every tenth write also takes the last-good copy, so kills land in the middle of copies too.
Log.ClearSinks();
string folder = args[0];
int first = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
using var store = new PrefsStore(folder);
var stdout = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
for (int i = first; ; i++)
{
    store.SetInt("k" + i, i * 3 + 1);
    if (i % 10 == 9) store.SaveLastGood();
    stdout.Write($"{i}.\n");
}
