namespace Penvale.Server.Tests.Support;

/// <summary>One answer as it came over the wire.</summary>
public readonly record struct Reply(int Status, string Body, string? ContentType)
{
    public override string ToString() => $"{Status} {ContentType} {Body}";
}
