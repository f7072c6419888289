using System.Runtime.CompilerServices;
using Engine;
using Game.Tests.Level;
using OrvoWorks.Automation;
using OrvoWorks.Content.City;
using OrvoWorks.Content.GameplayScene;
using OrvoWorks.Platform.Gameplay;
using OrvoWorks.Stagecraft.Generic;

namespace Game.Tests.Soak;

/// <summary>
/// Shift after shift, gameplay, then the menu, then gameplay again: what the run holds back at
/// the menu must be the same every time, and the scenes that were left must be free to go.
/// </summary>
public sealed class ShiftSoakTests : LevelTestBase
{
    [Fact]
    public void Trips_between_the_shift_and_the_menu_leave_nothing_behind()
    {
        var censuses = new List<RuntimeCensus>();
        List<WeakReference>? firstTrip = null;
        for (var trip = 0; trip < 4; trip++)
        {
            var left = PlayAShiftAndGoBackToTheMenu();
            firstTrip ??= left;
            censuses.Add(Host.Runtime.TakeCensus() with { SceneObjects = Host.Runtime.SceneObjectCount - AdCreativeObjects() });
        }

        // The first trip may set up what lives for the whole run; from then on nothing grows.
        Assert.All(censuses.Skip(2), c => Assert.Equal(censuses[1], c));
        for (var i = 0; i < 3; i++)
        {
            System.GC.Collect();
            System.GC.WaitForPendingFinalizers();
        }
        Assert.All(firstTrip!, w => Assert.False(w.IsAlive, $"{w.Target} of the first trip is still held"));
    }

    /// <summary>
    /// Objects of the advertisement on show: each creative is drawn from its own number of
    /// shapes, so these come and go with the ad, not with the trips.
    /// </summary>
    private static int AdCreativeObjects()
    {
        var count = 0;
        void Count(Transform t)
        {
            count++;
            foreach (var c in t.Children)
            {
                Count(c);
            }
        }
        var seen = new HashSet<SceneObject>();
        foreach (var c in SceneObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.Name == "AdCreative" && seen.Add(t.SceneObject))
                {
                    Count(t);
                    break;
                }
            }
        }
        return count;
    }

    /// <summary>The buttons of the scene on show (not those of the survivors, such as the ad banner).</summary>
    private static List<Button> SceneButtons() =>
        SceneObject.FindObjectsOfType<Button>().Where(b => b.SceneObject.Scene == SceneManager.GetActiveScene()).ToList();

    /// <summary>
    /// A short shift ridden by the scripted rider, then the menu, with the keyboard focus left on
    /// a menu button as a player moving through the menu would leave it; what both scenes were
    /// made of, held weakly (both are left by the next trip).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> PlayAShiftAndGoBackToTheMenu()
    {
        Enter(Scenes.PlayerSelection, level: 2);
        // Coming from the menu, an interval advertisement may stand in front of the brief.
        Host.Click("AdCloseButton");
        Assert.True(Host.Click(GamePlayScreen.StartShiftButtonName), "the brief's start button could not be clicked");
        var parts = SceneObject.FindObjectOfType<GamePlayWorldLink>()!.Parts!;
        var rider = BotShift.AddRider(parts);
        Host.Step();
        var city = parts.City;
        if (city.Spots.Values.FirstOrDefault() is { } spot && city.RoadPointNear(spot.Position) is { } road)
        {
            rider.RideTo(road.Position);
        }
        Host.RunFor(20f);
        var traffic = SceneObject.FindObjectOfType<TrafficSystem>()!;
        var held = new List<WeakReference> { new(city), new(traffic), new(rider), new(traffic.Cars[0]) };
        held.AddRange(SceneButtons().Take(5).Select(b => new WeakReference(b)));

        Host.LoadScene(nameof(Scenes.MainMenu));
        Host.Step(3);
        var menu = SceneButtons();
        Assert.NotEmpty(menu);
        Host.Runtime.Ui.Selected = menu[0];
        Host.Step();
        held.AddRange(menu.Select(b => new WeakReference(b)));
        return held;
    }
}
