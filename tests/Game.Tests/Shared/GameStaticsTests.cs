using OrvoWorks.Shared;
using OrvoWorks.Stagecraft;

namespace Game.Tests.Shared;

[Collection("GameState")]
public class GameStaticsTests : GameTestBase
{
    [Fact]
    public void Reset_clears_the_run_and_duty_state_a_dropped_scene_leaves_behind()
    {
        // What a day's shift leaves set when its world is discarded without disabling its objects:
        // a started escort would keep every later convoy start volume from starting.
        SaveData.Instance = new SaveData { Level = 6 };
        Start_Patroling.patrolInitiated = true;

        GameStatics.ResetAll();

        Assert.Null(SaveData.Instance);
        Assert.False(Start_Patroling.patrolInitiated);
    }
}
