using Vesk.Engine.Rendering;

namespace Quillfern.Framework.Events;

/// <summary>An event whose listeners take a renderer.</summary>
public class RendererEvent : EngineEvent<MeshRenderer>;
