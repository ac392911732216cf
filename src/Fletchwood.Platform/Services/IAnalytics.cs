namespace Fletchwood.Platform.Services;

/// <summary>Named events sent to an analytics service; sending never fails the game.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
}
