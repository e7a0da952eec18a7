// The engine's names win over raylib's where both have one.
global using Mesh = Dapplewick.Engine.Rendering.Mesh;
global using Material = Dapplewick.Engine.Rendering.Material;
global using Camera = Dapplewick.Engine.Rendering.Camera;
global using Ray = Dapplewick.Engine.Physics.Ray;
