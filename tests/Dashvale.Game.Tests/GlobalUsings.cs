global using Dashvale.Engine.Hosting;
global using Dashvale.Engine.Loop;
global using Dashvale.Engine.Scene;
