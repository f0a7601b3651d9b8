namespace RuvevEzarKicking.Services.Hosting;

/// <summary>Where an operator (or a load balancer, or a metrics scraper) asks how the services are doing.</summary>
public static class OperationsPaths
{
    public const string Health = "/healthz";
    public const string Metrics = "/metrics";
}
