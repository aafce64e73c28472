namespace Ui;

/// <summary>
/// An arrow's picture chosen by its turn: told whenever the panel's motion turns the arrow (and showing it when
/// switched on), so it never looks at the arrow in a frame that did not turn it.
/// </summary>
public interface ITurnPicture
{
    void ShowTurn();
}
