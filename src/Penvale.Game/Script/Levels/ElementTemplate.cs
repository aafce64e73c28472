using Penvale.Engine;

namespace Levels;

/// <summary>
/// One element template: its resource path, the builder that makes it under a parent, its group, and whether
/// a level author places it (the editor's palette offers those; the level builder instantiates any by path).
/// </summary>
public sealed record ElementTemplate(string Path, TemplateBuilder Build, ElementGroup Group, bool Placeable);
