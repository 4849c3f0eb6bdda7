using Zorvanta.Platform.Engine;

namespace Zorvanta.Game.Level;

// First cut with the members other components use; the full level session follows.
public partial class Game_Manager : Component
{
    public static Game_Manager? instance;
    public static bool isPause;
    public static bool isLevelShow;
    public static bool isLoadingADShow;
    public static string next_level = "";

    public GameStatus current_Status = GameStatus.Game_Play;
    public SceneObject CloseButton1 = null!;
    public SceneObject CloseButton2 = null!;
    public SceneObject _levelFail = null!;
    public SceneObject FreeCoins_Dialogue = null!;
    public bool isTimeBased;
    public bool isCount_Down;

    [ResetStatics]
    static void ResetStatics()
    {
        instance = null;
        isPause = false;
        isLevelShow = false;
        isLoadingADShow = false;
        next_level = "";
    }

    protected override void OnEnabled() => instance = this;

    public void grant_Reward_InGamePlay() { }

    public void Cross_FreeCoins() { }
}
