// The engine's Object and Random, not System's, wherever the engine's namespaces are in use.
global using Object = Skidline.Engine.Objects.Object;
