// TODO: options, the choice of real or silent devices, and the engine's frame loop.
return 1;
