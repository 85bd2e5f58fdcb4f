global using System.Numerics;
global using Rostera.Engine;
global using Rostera.Game;
global using Rostera.Content.Authoring;
global using Rostera.Content.Sounds;
global using Rostera.Content.Behaviours;
