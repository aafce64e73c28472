/*
 * Tells a Slider its axis and the end where the minimum lies.
 */
namespace Penvale.Engine.UI;

public enum SlideDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
