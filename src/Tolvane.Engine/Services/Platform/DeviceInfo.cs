/*
 * Describes the machine and its graphics device as plain records behind one interface. The machine
 * part is collected while a DesktopDeviceInfo is being constructed, from the runtime, two Linux
 * system files and the locale environment variables. A source that is missing or unreadable yields
 * null, and the reader then substitutes a fallback, so I/O and permission errors in those files do
 * not stop construction. The graphics part starts as a placeholder and can be replaced later.
 */
using System.Runtime.InteropServices;

namespace Tolvane.Engine.Services.Platform;

/// <summary>What the device is, as the error reporter describes it.</summary>
public sealed record DeviceInfo(
    string MachineName,
    string DeviceModel,
    string DeviceType,
    string OperatingSystem,
    string ProcessorType,
    int ProcessorCount,
    int SystemMemoryMegabytes,
    string Platform,
    string Locale,
    bool SupportsAccelerometer,
    bool SupportsGyroscope,
    bool SupportsLocationService,
    bool SupportsVibration);

/// <summary>What the graphics device is; the window host fills it in, headless runs keep <see cref="None"/>.</summary>
public sealed record GraphicsInfo(
    string DeviceName,
    string DeviceVendor,
    string DeviceVersion,
    int MemoryMegabytes,
    int ShaderLevel,
    int MaxTextureSize,
    string NpotSupport,
    int SupportedRenderTargetCount,
    bool Supports3DTextures,
    bool SupportsComputeShaders,
    bool SupportsInstancing,
    bool SupportsShadows,
    bool SupportsSparseTextures)
{
    public static GraphicsInfo None { get; } = new("None", "None", "None", 0, 0, 0, "None", 0, false, false, false, false, false);
}

public interface IDeviceInfo
{
    DeviceInfo Device { get; }

    GraphicsInfo Graphics { get; }
}

/// <summary>The desktop's own description, read once; <see cref="Graphics"/> is set by the window host.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    public DeviceInfo Device { get; } = Read();

    public GraphicsInfo Graphics { get; set; } = GraphicsInfo.None;

    /// <summary>
    /// Memory is divided down to megabytes as a long before the cast, since a byte count such as 16
    /// GiB would not fit an int; it becomes 16384.
    /// </summary>
    private static DeviceInfo Read() => new(
        MachineName: Environment.MachineName,
        DeviceModel: FirstLine("/sys/devices/virtual/dmi/id/product_name") ?? "PC",
        DeviceType: "Desktop",
        OperatingSystem: RuntimeInformation.OSDescription,
        ProcessorType: CpuModel() ?? RuntimeInformation.ProcessArchitecture.ToString(),
        ProcessorCount: Environment.ProcessorCount,
        SystemMemoryMegabytes: (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)),
        Platform: RuntimeInformation.RuntimeIdentifier,
        Locale: SystemLanguage(),
        SupportsAccelerometer: false,
        SupportsGyroscope: false,
        SupportsLocationService: false,
        SupportsVibration: false);

    private static string? CpuModel()
    {
        try
        {
            // Lines are read lazily, stopping at the first match. Splitting into at most two parts
            // keeps later colons in the name: "model name : A: B" gives "A: B". No matching line
            // gives null.
            return File.ReadLines("/proc/cpuinfo")
                .FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?
                .Split(':', 2)[1].Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? FirstLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The language from LANG (for example "en_US.UTF-8" gives "en_US"); the game is invariant-culture.</summary>
    private static string SystemLanguage()
    {
        // A non-empty LC_ALL overrides LANG; an empty one counts as unset.
        var lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all : Environment.GetEnvironmentVariable("LANG");
        // Cuts off encoding and modifier: "de_DE@euro" gives "de_DE", and "C.UTF-8" gives "C",
        // which is reported as "Unknown".
        var name = lang?.Split('.', '@')[0];
        return string.IsNullOrEmpty(name) || name is "C" or "POSIX" ? "Unknown" : name;
    }
}
