// The engine's Object, not System's.
global using Object = Skidline.Engine.Objects.Object;
