// Tests reach every part of the product; the product itself names what it uses.
global using Trevallo.Engine.Audio;
global using Trevallo.Engine.Core;
global using Trevallo.Engine.Events;
global using Trevallo.Engine.Host;
global using Trevallo.Engine.Input;
global using Trevallo.Engine.Platform;
global using Trevallo.Engine.Settings;
global using Trevallo.Engine.Tween;
global using Trevallo.Engine.Ui;
