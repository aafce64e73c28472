namespace Penvale.Engine;

/// <summary>How a service's <c>Instance</c> finds it when its slot is empty.</summary>
public enum ServiceReach
{
    /// <summary>Only the copy whose creation step took the slot; none otherwise.</summary>
    Registered,
    /// <summary>Else the first live, active copy among the loaded objects, which then takes the slot; never made.</summary>
    FoundInScene,
    /// <summary>Else any copy among the loaded objects, else a new object named after the type.</summary>
    CreatedOnFirstUse,
}
