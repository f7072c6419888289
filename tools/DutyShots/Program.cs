using Engine;
using Engine.Raylib;
using DutyShots;
using OrvoWorks.Content;

// Plays the gameplay scene in the window with the shift bot and saves pictures along the way:
// riding through traffic, the duty post, and each duty in play. For looking at, not for CI.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet tools/DutyShots/bin/Release/net10.0/DutyShots.dll [out-folder] [duty indices | shift]
// "shift" plays one whole day-6 shift with the shift bot, a picture every 20 game seconds;
// "screens" takes the first day's screens: tutorial tips, objective line, siren, failed-duty card, shift report.
// "siren" rides across town with the siren on, a picture whenever cars ahead make way.
// "pad" plays from the main menu into the first day with a scripted pad (no pad device needed):
// the focus ring, the pad's prompts on the buttons and in the tips, the pause screen and the Controls page.
var outDir = Path.GetFullPath(args.Length > 0 ? args[0] : "duty-shots");
var wholeShift = args.Length > 1 && args[1] == "shift";
var screens = args.Length > 1 && args[1] == "screens";
var siren = args.Length > 1 && args[1] == "siren";
var padScreens = args.Length > 1 && args[1] == "pad";
var duties = args.Length > 1 && !wholeShift && !screens && !siren && !padScreens ? args[1].Split(',').Select(int.Parse).ToArray() : [0, 1, 2, 3, 4];
Directory.CreateDirectory(outDir);
var dataDir = Path.Combine(Path.GetTempPath(), "duty-shots-" + Guid.NewGuid().ToString("N"));
var options = new HostOptions { Frames = 400_000, DataDir = dataDir, Audio = false, FixedDeltaTime = 1f / 30f, PadSource = padScreens ? () => ShotDirector.Pad : null };
RaylibHost.Run(options, () =>
{
    GameContent.Start();
    var director = new SceneObject("Shot Director");
    SceneObject.DontDestroyOnLoad(director);
    director.AddComponent<ShotDirector>(d =>
    {
        d.OutputFolder = outDir;
        d.Duties = duties;
        d.WholeShift = wholeShift;
        d.Screens = screens;
        d.Siren = siren;
        d.PadScreens = padScreens;
    });
});
Console.WriteLine("pictures in " + outDir);
return 0;
