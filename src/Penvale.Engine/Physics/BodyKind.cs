/*
 * Lists the kinds of physics body; Dynamic, being zero, is the default.
 */
namespace Penvale.Engine;

public enum BodyKind { Dynamic, Kinematic, Static }
