// The game's static button and toggle helpers (Applet.Button, Applet.Toggle) share their names with the
// engine's components; plain "Button" and "Toggle" mean the components everywhere outside namespace Applet.
global using Button = Vorn.Engine.Button;
global using Toggle = Vorn.Engine.Toggle;
