global using Engine;
global using Object = Engine.Object;
global using Random = Engine.Random;
global using Debug = Engine.Debug;
global using AdType = Game.AdController.AdType;
global using BannerAdTypes = Game.AdController.BannerAdTypes;
