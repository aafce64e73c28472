using Penvale.Engine;

/// <summary>The boot scene's component: opens the main menu and sets the frame rate.</summary>
public sealed class InitializeEvents : Component
{
    public const string FirstScene = "MainMenu";

    protected override void OnStart()
    {
        Engine.Current.Scenes.Load(FirstScene);
        Time.TargetFrameRate = 60;
    }
}
