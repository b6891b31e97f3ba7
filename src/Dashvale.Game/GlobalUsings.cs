global using Dashvale.Engine.Diagnostics;
global using Dashvale.Engine.Input;
global using Dashvale.Engine.Loop;
global using Dashvale.Engine.Scene;
global using Dashvale.Engine.Storage;
global using Random = Dashvale.Engine.Loop.Random;
