// Input events are the engine's own: every source of them (raylib, a recording) feeds the world's queue.
global using ChopBelt.Engine.Input;
