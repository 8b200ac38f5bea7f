namespace BallotRoad.Services;

/// <summary>The payload of a named analytics event, passed by copy. Empty fields (no text, 0) are not reported;
/// the four numbers travel with the event but no route reports them.</summary>
public record struct EventData
{
    public string? attribute_1;
    public string? attribute_2;
    public string? attribute_3;
    public string? attribute_4;
    public double metrics_1;
    public double metrics_2;
    public double metrics_3;
    public double metrics_4;
}
