using System.Globalization;
using Gyrodial.Desktop;
using Gyrodial.Proof.KillChild;
using GyrodialApp;

// Usage: Gyrodial.Proof.KillChild config FILE | resource FILE | media PICTURES SOURCE
// Writes new versions until it is killed, the way the application writes each kind of file:
// the configuration cache and a resource with its ".info" through AtomicFile, a screenshot
// through the host's "save_media" into the pictures folder.
if (args.Length < 2)
    return 2;
var version = 0;
Console.WriteLine("ready");
Console.Out.Flush();
switch (args[0])
{
    case "config":
        while (true)
            AtomicFile.Write(args[1], Versioned.Bytes(++version));
    case "resource":
        while (true)
        {
            // As a resource update does: the text first, then its description naming its time.
            ++version;
            if (AtomicFile.Write(args[1], Versioned.Bytes(version)))
                AtomicFile.WriteText(args[1] + ".info", "{\"name\":\"agreement\",\"time\":\"" + version.ToString(CultureInfo.InvariantCulture) + "\"}");
        }
    case "media":
        var store = new MediaStore(args[1]);
        var request = "{\"pub\":\"Pictures\",\"main\":\"Tarnwick\",\"sub\":\"shots\",\"fname\":\"shot.png\",\"path\":\"" + args[2].Replace("\\", "\\\\", StringComparison.Ordinal) + "\"}";
        while (true)
            store.SaveMedia(request);
    default:
        return 2;
}
