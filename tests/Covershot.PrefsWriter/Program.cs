using Covershot.Engine.Storage;

// Writes preferences in a tight loop and prints each value once it is saved, until killed.
// The crash-safety test kills it mid-write and checks the file it leaves.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Covershot.PrefsWriter FOLDER");
    return 2;
}

PreferenceStore store = PreferenceStore.Open(args[0]);
store.DeferWrites = true;
string padding = new('x', 4096);   // a larger file widens the window in which a kill lands mid-write
for (int i = store.GetInt("Counter") + 1; ; i++)
{
    store.SetInt("Counter", i);
    store.SetString("Text", "value" + i);
    store.SetString("Padding" + (i % 8), padding + i);
    store.Flush();
    // A value is printed only once it is on disk: the test counts a printed value as one that must survive.
    if (store.SaveProblem is { } problem)
    {
        Console.Error.WriteLine(problem);
        return 1;
    }
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
