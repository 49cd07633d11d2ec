namespace Quorvel.Bench;

/// <summary>
/// One group of benchmark figures. The runner finds every implementation by reflection; each
/// figure is printed as one line "name: value unit".
/// </summary>
public interface IBench
{
    /// <summary>Runs the measurements and reports each figure through <paramref name="report"/>.</summary>
    void Run(Action<string, double, string> report);
}
