using System.Globalization;
using Gyrodial.Toolkit;
using Gyrodial.Toolkit.FlushChild;

// Usage: <preference file>. Continues from the version stored in the file, writing and
// flushing one complete version after another until killed (or 30 s have passed, so a child
// left behind by a failed test does not run for ever).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Gyrodial.Toolkit.FlushChild <preference file>");
    return 2;
}

var store = new PreferenceStore(args[0]);
int version = int.TryParse(store.GetString(FlushContent.VersionKey, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
// The first contents are built before reporting ready, so the parent's kill delays fall on flushes.
var next = FlushContent.ForVersion(version + 1);
Console.Out.WriteLine("ready");
Console.Out.Flush();

var deadline = DateTime.UtcNow.AddSeconds(30);
while (DateTime.UtcNow < deadline)
{
    version++;
    store.DeleteAll();
    foreach (var (key, value) in next) store.SetString(key, value);
    if (!store.Flush()) return 1;
    next = FlushContent.ForVersion(version + 1);
}
return 0;
