using Throttlevale.Engine;

// Writes one self-checking value over and over into the store in args[0], printing each saved round,
// until the parent kills it.
Log.ConsoleOutput = false;
using var store = new PreferenceStore(args[0]);
string filler = new('x', 20000);
for (int i = 0; ; i++)
{
    store.SetString("state", $"{i}:{filler}:{i}");
    if (i % 10 == 0 && store.Save()) Console.WriteLine(i);
}
