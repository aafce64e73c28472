using System.Runtime.CompilerServices;

namespace Penvale.Tests.Shared;

/// <summary>
/// The platform stand-ins for every test assembly and every program it starts: the login panel stays
/// hidden at start (only the login tests show it) and adverts answer at once, so no test waits on a card it
/// does not drive. The advert tests set their own mode on the service.
/// </summary>
internal static class PlatformTestSettings
{
    [ModuleInitializer]
    internal static void Apply()
    {
        Environment.SetEnvironmentVariable("PENVALE_LOGIN_AT_START", "0");
        Environment.SetEnvironmentVariable("PENVALE_AD_VIDEO", "complete");
    }
}
