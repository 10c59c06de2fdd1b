using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>One row of an opened <see cref="Dropdown"/> list: its object, its background and its text.</summary>
internal readonly record struct DropdownItem(SceneObject Root, Image Background, Text Label);
