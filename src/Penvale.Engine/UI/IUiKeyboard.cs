namespace Penvale.Engine.UI;

/// <summary>Receives the keyboard while its object is selected.</summary>
public interface IUiKeyboard
{
    void ProcessKeyboard(InputState input);
    /// <summary>While true, keyboard shortcuts elsewhere are not fired.</summary>
    bool CapturesKeyboard { get; }
}
