using System.Globalization;
using Kerbrunner.Engine.Storage;

// Writes counters into the store in the given folder until it is killed, printing a line after
// every write that has returned. The store tests kill it at random moments and check that every
// acknowledged write is still there.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kerbrunner.StoreWriter <data folder>");
    return 2;
}

// Never outlives a test run that lost track of it.
var deadline = DateTime.UtcNow.AddMinutes(1);

Console.WriteLine("opening");
using var store = PrefsStoreFile.Open(args[0]);
foreach (var notice in store.Notices)
{
    Console.WriteLine("notice " + notice);
}

var n = Math.Max(store.readInt("counter"), store.readInt("batch0"));
Console.WriteLine("ready " + n);
while (DateTime.UtcNow < deadline)
{
    n++;
    string what;
    if (n % 4 == 0)
    {
        // Several keys of every kind that must land together or not at all.
        using (store.Batch())
        {
            for (var k = 0; k < 5; k++)
            {
                store.writeInt("batch" + k, n);
            }

            store.writeFloat("batchDistance", n / 4f);
            store.writeString("batchTag", n.ToString(CultureInfo.InvariantCulture));
        }

        what = "batch";
    }
    else
    {
        store.writeInt("counter", n);
        what = "counter";
    }

    Console.WriteLine(store.HasUnsavedWrites ? $"unsaved {what} {n}" : $"ack {what} {n}");
}

return 0;
