namespace Penvale.Engine;

/// <summary>A template that builds an object tree under a parent (a prefab).</summary>
public delegate SceneObject TemplateBuilder(SceneObject? parent);
