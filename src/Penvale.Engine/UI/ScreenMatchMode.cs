/*
 * Offers three exclusive modes; MatchWidthOrHeight is the enum's default value.
 */
namespace Penvale.Engine.UI;

public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }
