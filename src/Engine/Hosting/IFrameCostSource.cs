namespace Caprivolt.Engine.Hosting;

/// <summary>A backend that can say what its last <see cref="IHostBackend.EndFrame"/> cost (for the host's statistics).</summary>
public interface IFrameCostSource
{
    FrameCost LastFrameCost { get; }
}
