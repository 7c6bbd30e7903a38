/*
 * Copies screen, device, graphics and scene facts from the engine into the environment part of an
 * error report. The device service is looked up once, at construction, and each Read fills a new
 * message from it and from the engine's input and scene list. A failure part-way is logged and the
 * message returned as far as it got, so the caller still has an environment to send.
 */
using Tolvane.Engine.Services.Platform;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Toolkit.Reporting;

/// <summary>Reads the device and screen for a report. Safe to call from any thread: it only reads plain values.</summary>
public sealed class ReportEnvironmentSource(GameEngine engine)
{
    /// <summary>
    /// Resolved once, so a device service registered after construction is not seen. When it is
    /// null, the device and graphics members keep their defaults.
    /// </summary>
    private readonly IDeviceInfo? _device = engine.Services.TryGet<IDeviceInfo>(out var device) ? device : null;

    public ReportEnvironmentMessage Read(Action<string> log)
    {
        var message = new ReportEnvironmentMessage();
        try
        {
            message.ResolutionWidth = engine.Input.ScreenWidth;
            message.ResolutionHeight = engine.Input.ScreenHeight;
            // This value and the cursor flag below are constants, not readings from the engine.
            message.RefreshRate = 60;
            message.ShowCursor = true;
            message.Orientation = engine.Input.Orientation.ToString();
            // The sign is turned so that zones ahead of UTC are positive: UTC 12:00 with local
            // 17:30 gives -5.5 + 0.01 = -5.49, rounded to -5.5 and returned as 5.5. A quarter-hour
            // zone loses precision: 5:45 ahead gives 5.7.
            message.UtcOffset = UtcOffsetHours(DateTime.UtcNow, DateTime.Now);
            if (_device is not null)
            {
                var d = _device.Device;
                message.ProcessorCount = d.ProcessorCount;
                message.Cpu = d.ProcessorType;
                message.OsVersion = d.OperatingSystem;
                message.DeviceModel = d.DeviceModel;
                message.DeviceType = d.DeviceType;
                message.SystemMemorySize = d.SystemMemoryMegabytes;
                message.Platform = d.Platform;
                message.Locale = d.Locale;
                message.SupportsAccelerometer = d.SupportsAccelerometer;
                message.SupportsGyroscope = d.SupportsGyroscope;
                message.SupportsLocationService = d.SupportsLocationService;
                message.SupportsVibration = d.SupportsVibration;
                var g = _device.Graphics;
                message.GraphicsDeviceName = g.DeviceName;
                message.GraphicsDeviceVendor = g.DeviceVendor;
                message.GraphicsDeviceVersion = g.DeviceVersion;
                message.GraphicsMemorySize = g.MemoryMegabytes;
                message.GraphicsShaderLevel = g.ShaderLevel;
                message.MaxTextureSize = g.MaxTextureSize;
                message.NpotSupport = g.NpotSupport;
                message.SupportedRenderTargetCount = g.SupportedRenderTargetCount;
                message.Supports3DTextures = g.Supports3DTextures;
                message.SupportsComputeShaders = g.SupportsComputeShaders;
                message.SupportsInstancing = g.SupportsInstancing;
                message.SupportsShadows = g.SupportsShadows;
                message.SupportsSparseTextures = g.SupportsSparseTextures;
            }
            // Read last, so that if it throws, the members above are already filled and
            // LoadedLevels stays null. Index is the position in the loaded list.
            message.LoadedLevels = [.. engine.Scenes.Loaded.ToArray().Select((scene, index) => new ReportLoadedSceneMessage
            {
                Name = scene.Name,
                Index = index,
                IsValid = scene.IsLoaded,
            })];
        }
        catch (Exception e)
        {
            // The scene list changing under us on another thread, for example: keep what was read.
            log("[Reporter] Error getting environment info: " + e.Message);
        }
        return message;
    }

    /// <summary>The local offset from UTC in hours with one decimal.</summary>
    public static double UtcOffsetHours(DateTime utcNow, DateTime localNow) =>
        -Math.Round((utcNow - localNow).TotalHours + 0.01, 1);
}
