namespace Spindrop.Engine;

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class AppFacts
{
    public string ProductName { get; init; } = "Spindrop";

    public string DataFolder { get; init; } = "";

    public string StreamingAssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");
}
