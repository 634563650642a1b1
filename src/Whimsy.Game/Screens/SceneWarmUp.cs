using Newtonsoft.Json;
using Whimsy.Game.Platform;

namespace Whimsy.Game.Screens;

/// <summary>
/// Runs once, on a worker at start-up, the JSON reading and writing that the first frames of the
/// screens do on the main thread: the tables the level selection and the gallery read as the game
/// scene wakes and the host's advertisement events. (The progress record is not warmed here: warmed
/// on a worker, it cost the level list its checks of the endings found.)
/// Each kind's first run loads and compiles its code and builds its type's contract; paid here, it
/// leaves those frames with only their own work.
/// </summary>
public static class SceneWarmUp
{
    /// <summary>Reads and writes one small value of each kind.</summary>
    public static void Run()
    {
        _ = JsonConvert.DeserializeObject<List<Dictionary<string, string>>>("[{\"结局ID\":\"1-1\",\"中文\":\"\"}]");
        _ = JsonConvert.DeserializeObject<Dictionary<string, Dictionary<Whimsy.Game.Core.GameLanguageManager.SupportedLanguage, string>>>("{\"k\":{\"Chinese\":\"\"}}");
        var ad = System.Text.Json.JsonSerializer.Serialize(new MesData { adType = "preReward", adResulet = "onLoaded", mes = "" });
        _ = System.Text.Json.JsonSerializer.Deserialize<MesData>(ad);
    }
}
