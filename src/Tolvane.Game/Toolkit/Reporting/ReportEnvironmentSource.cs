using System.Globalization;
using System.Runtime.InteropServices;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Toolkit.Reporting;

/// <summary>Reads the device and screen for a report. Safe to call from any thread: it only reads plain values.</summary>
public sealed class ReportEnvironmentSource(GameEngine engine)
{
    public ReportEnvironmentMessage Read(Action<string> log)
    {
        var message = new ReportEnvironmentMessage();
        try
        {
            message.ResolutionWidth = engine.Input.ScreenWidth;
            message.ResolutionHeight = engine.Input.ScreenHeight;
            message.RefreshRate = 60;
            message.ShowCursor = true;
            message.Orientation = engine.Input.Orientation.ToString();
            message.ProcessorCount = Environment.ProcessorCount;
            message.Cpu = RuntimeInformation.ProcessArchitecture.ToString();
            message.OsVersion = RuntimeInformation.OSDescription;
            message.DeviceModel = Environment.MachineName;
            message.DeviceType = "Desktop";
            message.SystemMemorySize = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
            message.Platform = RuntimeInformation.RuntimeIdentifier;
            message.UtcOffset = UtcOffsetHours(DateTime.UtcNow, DateTime.Now);
            message.Locale = CultureInfo.CurrentUICulture.EnglishName;
            message.LoadedLevels = [.. engine.Scenes.Loaded.ToArray().Select((scene, index) => new ReportLoadedSceneMessage
            {
                Name = scene.Name,
                Index = index,
                IsValid = scene.IsLoaded,
            })];
        }
        catch (Exception e)
        {
            // A scene list changing under us on another thread, for example: keep what was read.
            log("[Reporter] Error getting environment info: " + e.Message);
        }
        return message;
    }

    /// <summary>The local offset from UTC in hours with one decimal.</summary>
    public static double UtcOffsetHours(DateTime utcNow, DateTime localNow) =>
        -Math.Round((utcNow - localNow).TotalHours + 0.01, 1);
}
