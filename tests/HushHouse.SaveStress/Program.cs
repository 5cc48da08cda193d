using System.Numerics;
using HushHouse.Engine.Storage;
using HushHouse.Game.Level.Save;

// Saves a level's worth of objects to FOLDER/save.xml again and again, each time with other values, the
// way the pause panel's save writes it, and says "saving" once the first file is down. It runs until it
// is killed; the kill loop checks that whatever moment the kill hit, the file left behind is whole.
if (args.Length != 1 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: HushHouse.SaveStress FOLDER");
    return 2;
}
var path = Path.Combine(args[0], "save.xml");
var random = new Random(Environment.ProcessId);
for (var round = 0; ; round++)
{
    var states = new List<SavedState>();
    for (var id = 1; id <= 120; id++)
    {
        var at = new Vector3(random.NextSingle() * 20f, random.NextSingle() * 6f, random.NextSingle() * 20f);
        var angles = new Vector3(0f, random.NextSingle() * 360f, 0f);
        states.Add((id % 6) switch
        {
            0 => new SavedItem(id, new SavedPose(at, angles), Held: round % 7 == 0),
            1 => new SavedDoor(id, round % 2 == 0, round % 3, id % 3),
            2 => new SavedSwitchable(id),
            3 => new SavedPuzzleBlock(id, round % 6, at),
            4 => new SavedLock(id, round % 2 == 1, new SavedPose(at, angles)),
            _ => new SavedTrigger(id, round % 2 == 0),
        });
    }
    AtomicFile.Write(path, SaveFileFormat.Write(1 + round % 5, states, 1 + round % 3));
    if (round == 0)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
    }
}
