using Engine;
using OrvoWorks.Stagecraft;

namespace SaveLoop;

/// <summary>
/// Saves the game's progress over and over into the given data folder until it is killed, so a
/// test can kill it in the middle of a write and check what is left on the disk. Every record it
/// writes follows from its coin count (see <see cref="LoopRecords"/>), so a reader can tell a whole
/// record from a mix of two.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: SaveLoop <data folder>");
            return 2;
        }
        Log.EchoToConsole = false;
        Application.PersistentDataPath = args[0];
        SaveData.Instance = new SaveData();
        STG_SaveSystem.LoadProgress();

        var ready = false;
        for (var i = 0; ; i = (i + 1) % 1_000_000)
        {
            LoopRecords.Fill(SaveData.Instance, i);
            STG_SaveSystem.SaveProgress();
            if (!ready)
            {
                ready = true;
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }
}
