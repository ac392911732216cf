using Fletchwood.Core;

namespace Fletchwood.Services;

/// <summary>
/// The advertising settings. Remote configuration may overwrite them at launch; the identifiers
/// come from the settings file because they belong to the operator's account.
/// </summary>
public static class GlobalVariable
{
    /// <summary>A full-screen advertisement after every this-many finished matches; 0 or less: never.</summary>
    public static int timeshowads;
    /// <summary>Least game-clock seconds between two full-screen attempts.</summary>
    public static float timerad;
    public static string android_appid = "";
    public static string interadmob_android = "";
    public static string rewardedvideo_android = "";
    public static string interadmob = "";
    public static string rewardedvideo = "";
    public static string ios_appid = "";
    public static string banneradmob = "";
    public static bool mediationadmob;
    public static int timereset;
    public static bool regionshowbanneradmob;

    static GlobalVariable() => Reset(new GameSettings());

    /// <summary>Whether the end of the <paramref name="countPlay"/>-th finished match asks for a full-screen advertisement.</summary>
    public static bool IsFullScreenAdDue(int countPlay) => timeshowads > 0 && countPlay % timeshowads == 0;

    /// <summary>Back to the launch values with the identifiers of <paramref name="settings"/>.</summary>
    public static void Reset(GameSettings settings)
    {
        timeshowads = 4;
        timerad = 30f;
        android_appid = settings.android_appid;
        interadmob_android = settings.interadmob_android;
        rewardedvideo_android = settings.rewardedvideo_android;
        interadmob = settings.interadmob;
        rewardedvideo = settings.rewardedvideo;
        ios_appid = settings.ios_appid;
        banneradmob = settings.banneradmob;
        mediationadmob = false;
        timereset = 0;
        regionshowbanneradmob = true;
        RemoteValues.Reapply();
    }
}
