global using Engine;
global using Object = Engine.Object;
global using Random = Engine.Random;
global using Debug = Engine.Debug;
