using ChopBelt.Engine.Core;
using ChopBelt.Engine.Rendering;

namespace ChopBelt.Game.content;

/// <summary>One picture slot of the asset registry, to read or to fill: an item's or a knife's icon.</summary>
internal delegate ref Sprite? SpriteSlot(SharedContent registry);

/// <summary>One template slot of the asset registry, to read or to fill: an item's or a knife's template.</summary>
internal delegate ref SceneObject? TemplateSlot(SharedContent registry);
