using System.Collections;
using Covershot.Engine.Objects;
using Covershot.Engine.Routines;
using Covershot.Engine.Scenes;
using Covershot.Engine.Tweening;
using Covershot.Engine.Ui;
using Covershot.Game.Services;

namespace Covershot.Game.Flow;

/// <summary>The start-up scene: copies the environment table on first launch, fills the bar, loads the current environment.</summary>
public sealed class SplashScreen : Behaviour
{
    public GameObject? LoadingBar;
    public Image? FillBar;
    public float FillTime;
    public string NextScene = "";
    public InitGameData? GameData;
    public SceneLoadOperation? async;

    protected override void Start()
    {
        LoadGameData();
        StartRoutine(Loading(0f));
    }

    public void LoadGameData()
    {
        if (GameData is null)
        {
            Log.Error("SplashScreen has no game data: the environment table is not copied.");
            return;
        }
        LevelCatalog.CopyEnvironmentTable(Runtime, GameData);
    }

    /// <param name="timer">Not used.</param>
    public IEnumerator Loading(float timer)
    {
        if (FillBar is not null) Tween.Fill(FillBar, 1f, FillTime);
        yield return new WaitForSeconds(FillTime);
        GAManager.Instance.LogDesignEvent("Splash");
        LoadingBar?.SetActive(true);
        NextScene = LevelCatalog.CurrentSceneName(Runtime);
        // Only where the content has no game table can the stored name still be no scene.
        if (!Scenes.Exists(NextScene))
        {
            Log.Error($"The current environment's scene \"{NextScene}\" is not in the content; the game stays on the splash.");
            yield break;
        }
        async = Scenes.LoadSceneAsync(NextScene);
        yield return async;
    }

    protected override void Update()
    {
        if (async is null || FillBar is null) return;
        FillBar.fillAmount = async.Progress >= 0.9f ? 1f : async.Progress;
    }
}
